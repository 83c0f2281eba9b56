/*
 * Checks the collection menu, which shows all 89 levels and locks those above the record in
 * Data.fishLevel. The items are built once; each call to MyFishMenuSetAndActive then compares the
 * record with what is shown and updates locks, background colours and model layers. Tests
 * therefore set the record first and open the menu afterwards. The last two go through real taps
 * to cover the show-off view and scrolling.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class CollectionTests
{
    private static MyFish_Menu Menu(TestGame t) => t.Game.MyFish_Menu;

    /// <summary>
    /// Background colour of a locked level.
    /// </summary>
    private static Color32 Gray => new(139, 139, 139, 255);

    [Fact]
    public void All_89_levels_are_built_once_with_a_button_a_model_a_lock_and_a_background_each()
    {
        using var t = TestGame.Launch();
        var m = Menu(t);
        Assert.Equal(89, m.MyFish_Button_List.Count);
        Assert.Equal(89, m.MyFish_LockImg_List.Count);
        Assert.Equal(89, m.MyFish_BackImg_List.Count);
        for (int level = 0; level < 89; level++)
        {
            var model = m.ModelOf(level);
            Assert.NotNull(model);
            // Each model hangs under its own button and carries neither movement nor a collider,
            // since here it is only on display.
            Assert.Same(m.MyFish_Button_List[level].gameObject, model!.Parent);
            Assert.Null(model.GetComponent<Track.FishMove>());
            Assert.Null(model.GetComponent<BoxCollider>());
        }
        // 28 rows of three, four special panels, the blank panel.
        Assert.Equal(33, m.MyFishContentPanel.Children.Count);
        // Model offsets are set per level and can differ between neighbours: level 8 sits at x 7
        // and level 9 at x -3.
        Assert.Equal(7, m.ModelOf(8)!.localPosition.X);
        Assert.Equal(-3, m.ModelOf(9)!.localPosition.X);
        Assert.Equal(-3, m.ModelOf(83)!.localPosition.X);
        Assert.Equal(-37, m.ModelOf(21)!.localPosition.Y);
        Assert.Equal(-100, m.ModelOf(40)!.localPosition.Z);
        // Row 27 holds levels 81 to 83, as 27 * 3 + 2 = 83, so its third label closes the ordinary
        // levels.
        Assert.Equal("83", m.MyFishContentPanel.Children[27].GetComponent<MyFish_3Item>()!.LevelTxt_2.text);
        // Opening the collection builds nothing more.
        int objects = CountTree(m.MyFishContentPanel);
        m.MyFishMenuSetAndActive();
        Assert.Equal(objects, CountTree(m.MyFishContentPanel));
    }

    /// <summary>
    /// Counts the object itself and everything below it, so an object without children gives 1.
    /// </summary>
    private static int CountTree(SceneObject o) => 1 + o.Children.Sum(CountTree);

    [Fact]
    public void With_record_0_only_level_0_is_unlocked_and_a_locked_level_does_nothing()
    {
        using var t = TestGame.Launch();
        var m = Menu(t);
        m.MyFishMenuSetAndActive();
        Assert.Equal("0", m.MainLevelText.text);
        Assert.False(m.MyFish_LockImg_List[0].gameObject.activeSelf);
        Assert.Equal(t.Game.UI_Control.BackImgColorList[0], m.MyFish_BackImg_List[0].color);
        Assert.NotEqual(MyFish_Menu.UnlitLayer, m.ModelOf(0)!.Layer); // as cloned: counted as lit, never walked
        for (int level = 1; level < 89; level++)
        {
            Assert.True(m.MyFish_LockImg_List[level].gameObject.activeSelf);
            Assert.Equal(Gray, m.MyFish_BackImg_List[level].color);
            Assert.Equal(MyFish_Menu.UnlitLayer, m.ModelOf(level)!.Layer);
        }
        // Sounds from before this point are dropped, so the empty check covers only the click on
        // the locked level.
        t.Platform.RecordedAudio.OneShots.Clear();
        m.FishSetAndActive(1);
        Assert.False(t.Game.Boast_Menu.ActiveStateGet());
        Assert.Empty(t.Sounds);
    }

    [Fact]
    public void A_higher_record_unlocks_levels_walking_only_those_that_changed()
    {
        using var t = TestGame.Launch();
        var m = Menu(t);
        // The first opening unlocks levels up to 5, which leaves just 6 and 7 to change at the
        // second.
        Data.fishLevel = 5;
        m.MyFishMenuSetAndActive();
        m.SetActiveFalse();
        // The counter is a running total, so the cost of the second opening is the difference from
        // this value.
        int walked = m.LayerWalkCount;
        Data.fishLevel = 7;
        m.MyFishMenuSetAndActive();
        // One step is counted per object visited, so the sizes of the two model trees must account
        // for the whole difference; walking any other model would raise it.
        Assert.Equal(CountTree(m.ModelOf(6)!) + CountTree(m.ModelOf(7)!), m.LayerWalkCount - walked);
        foreach (int level in new[] { 6, 7 })
        {
            Assert.False(m.MyFish_LockImg_List[level].gameObject.activeSelf);
            // Ordinary levels alternate between two colours by parity: 6 takes entry 0 and 7 takes
            // entry 1.
            Assert.Equal(t.Game.UI_Control.BackImgColorList[level % 2], m.MyFish_BackImg_List[level].color);
            Assert.All(Tree(m.ModelOf(level)!), o => Assert.Equal(MyFish_Menu.LitLayer, o.Layer));
        }
        Assert.True(m.MyFish_LockImg_List[8].gameObject.activeSelf);
        Assert.Equal("7", m.MainLevelText.text);
        // Level 0 counts as well, so a record of 7 means 8 unlocked levels.
        Assert.Equal("8 / 89", m.UnlockedCountText!.text);
    }

    /// <summary>
    /// Yields the object first and then all its descendants, so a layer check also covers nested
    /// parts.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));

    [Fact]
    public void The_special_levels_are_white_when_unlocked_and_a_lowered_record_locks_levels_again()
    {
        using var t = TestGame.Launch();
        var m = Menu(t);
        Data.fishLevel = 88;
        m.MyFishMenuSetAndActive();
        for (int level = 84; level <= 88; level++)
            Assert.Equal(new Color32(255, 255, 255, 255), m.MyFish_BackImg_List[level].color);
        // Level 83 is the last ordinary one and keeps its parity colour, which pins where the
        // white levels begin.
        Assert.Equal(t.Game.UI_Control.BackImgColorList[1], m.MyFish_BackImg_List[83].color);
        // A cloud load can bring back an older record.
        Data.fishLevel = 40;
        // Reopening applies the lower record. The boundary is inclusive: level 40 stays open and
        // 41 is locked.
        m.MyFishMenuSetAndActive();
        Assert.True(m.MyFish_LockImg_List[41].gameObject.activeSelf);
        Assert.Equal(MyFish_Menu.UnlitLayer, m.ModelOf(88)!.Layer);
        Assert.Equal(Gray, m.MyFish_BackImg_List[88].color);
        Assert.False(m.MyFish_LockImg_List[40].gameObject.activeSelf);
    }

    [Fact]
    public void Clicking_an_unlocked_level_opens_the_show_off_view_over_the_collection()
    {
        using var t = TestGame.Launch();
        t.Game.DisplayTextPanel.DisplayTextPanel_Close();
        Data.fishLevel = 12;
        UiProbe.Tap(t, t.Game.UI_Control.MainMenuAppearBtn.gameObject);
        UiProbe.Tap(t, t.Game.UI_Control.Main_Menu.Find("Collection Button")!);
        var m = Menu(t);
        Assert.True(m.ActiveStateGet());
        UiProbe.Tap(t, m.MyFish_Button_List[4].gameObject);
        var boast = t.Game.Boast_Menu;
        Assert.True(boast.ActiveStateGet());
        Assert.Equal("4", boast.LevelText.text);
        Assert.True(m.ActiveStateGet());
        // The show-off view lies over the collection, so closing it must leave the collection open
        // beneath.
        UiProbe.Tap(t, boast.ClostText.gameObject.Parent!);
        Assert.False(boast.ActiveStateGet());
        Assert.True(m.ActiveStateGet());
    }

    [Fact]
    public void The_collection_scrolls_to_the_final_levels_and_only_rows_in_view_take_clicks()
    {
        using var t = TestGame.Launch();
        Data.fishLevel = 88;
        var m = Menu(t);
        m.MyFishMenuSetAndActive();
        var view = m.MyFishContentPanel.Parent!.GetComponent<ScrollView>()!;
        Assert.True(view.ScrollRange() > 1000);
        // Level 88 is unlocked here, so only its place outside the visible area can keep the tap
        // from reaching it.
        Assert.False(UiProbe.Reachable(t, m.MyFish_Button_List[88].gameObject));
        // Zero is the bottom end of the scroll range, which brings in the last level and moves the
        // first out of reach.
        view.verticalNormalizedPosition = 0;
        Assert.True(UiProbe.Reachable(t, m.MyFish_Button_List[88].gameObject));
        Assert.False(UiProbe.Reachable(t, m.MyFish_Button_List[0].gameObject));
        UiProbe.Tap(t, m.MyFish_Button_List[88].gameObject);
        Assert.Equal("88", t.Game.Boast_Menu.LevelText.text);
    }
}
