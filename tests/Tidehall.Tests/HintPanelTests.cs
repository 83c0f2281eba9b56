/*
 * Launches the game from a chosen save record and checks which hint its DisplayTextPanel shows,
 * with what text and for how long. Record makes the save and ShownSlot names the one active slot.
 * The tests then trigger a hint by launching, inserting cars or calling the panel, and step game
 * time to just before and just after the hint should close. The panel's open state and its active
 * slot are checked separately, since a slot stays chosen after the panel has closed.
 */
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class HintPanelTests
{
    /// <summary>
    /// Builds a save whose highest level is best but which holds just one car, of level 0: the
    /// count list is a 1 followed by 88 zeros, one entry for each level from 0 to 88.
    /// </summary>
    private static string Record(int best) =>
        "{\"orthographicSize\":5.5,\"fishLevel\":" + best + ",\"eggToFishLevel_Down\":0,\"eggToFishLevel_Up\":0,\"fishCountNow\":1," +
        "\"fishcountLimit\":6,\"eggCountNow\":3,\"eggcountLimit\":6,\"eggTimeGap\":6,\"fishCoin\":100,\"fishCoinCreateTime\":6," +
        "\"AutoCreateTime\":25,\"OneAuto_Count\":0,\"FishLevelCount_List\":[1" + string.Concat(Enumerable.Repeat(",0", 88)) + "]}";

    /// <summary>
    /// Filters the six slots by their own active flag and fails unless exactly one is on, so a hint
    /// that left its predecessor visible is caught here.
    /// </summary>
    private static string ShownSlot(DisplayTextPanel p)
    {
        var shown = new[] { p.FirstClickTextBtn, p.AquariumFishFullTextBtn, p.CreateBaseFishTextBtn, p.ViewSizeTextBtn, p.FinalLevelTextBtn, p.LevelUpTextBtn }
            .Where(b => b.gameObject.activeSelf).ToList();
        return Assert.Single(shown).gameObject.Name;
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_first_play_hint_shows_for_10_seconds_while_the_record_is_at_most_2(int best, bool shown)
    {
        using var t = TestGame.Launch(record: Record(best));
        var hint = t.Game.DisplayTextPanel;
        Assert.Equal(shown, hint.ActiveStateGet());
        if (!shown) return;
        Assert.Equal("FirstClickTextBtn", ShownSlot(hint));
        Assert.Equal("Touch the same car and create a new one~", hint.FirstClickText.text);
        // The two steps add up to 9.9 s and then 10.1 s, bracketing the 10-second limit.
        t.Step(9.9f);
        Assert.True(hint.ActiveStateGet());
        t.Step(0.2f);
        Assert.False(hint.ActiveStateGet());
    }

    [Fact]
    public void Reaching_level_7_shows_the_level_up_hint_for_300_seconds_and_level_8_restarts_it()
    {
        // A best level of 6 makes both 7 and 8 new highest levels when they are inserted.
        using var t = TestGame.Launch(record: Record(6));
        var hint = t.Game.DisplayTextPanel;
        t.Fish.LevelFishInsert_Random(7, false, false);
        Assert.True(hint.ActiveStateGet());
        Assert.Equal("LevelUpTextBtn", ShownSlot(hint));
        Assert.Equal("You can raise the car generation level!", hint.LevelUpText.text);
        t.Step(200);
        Assert.True(hint.ActiveStateGet());
        t.Fish.LevelFishInsert_Random(8, false, false);
        Assert.Equal(300, hint.disAppealLeftTime);
        // Without a restart only 100 of the first 300 s would be left here, so still being open
        // after 299 s proves that level 8 set the timer anew.
        t.Step(299);
        Assert.True(hint.ActiveStateGet());
        t.Step(1.1f);
        Assert.False(hint.ActiveStateGet());
    }

    [Theory]
    [InlineData(1, "CreateBaseFishTextBtn", 10f)]
    [InlineData(88, "FinalLevelTextBtn", 300f)]
    public void Reaching_a_hinted_level_shows_its_hint_for_its_time(int level, string slot, float seconds)
    {
        using var t = TestGame.Launch(record: Record(level - 1));
        var hint = t.Game.DisplayTextPanel;
        // A record of 0 already opens the first-play hint at launch; closing it makes sure that
        // what is seen below comes from the insertion.
        hint.DisplayTextPanel_Close();
        t.Fish.LevelFishInsert_Random(level, false, false);
        Assert.Equal(slot, ShownSlot(hint));
        Assert.Equal(seconds, hint.disAppealLeftTime);
    }

    [Fact]
    public void A_full_track_shows_its_hint_for_3_seconds()
    {
        using var t = TestGame.Launch(record: Record(10));
        var hint = t.Game.DisplayTextPanel;
        hint.DisplayTextPanel_Close();
        Data.fishCoin = 500; // the box button gives this hint on the smallest track to a player with coins to spend
        // The loop ends only because FishCountUI_Set recounts the cars into Data.fishCountNow.
        // Level 0 is below the record of 10, so filling the track raises no new-level hint.
        while (Data.fishCountNow < Data.fishcountLimit)
        {
            t.Fish.LevelFishInsert_Random(0, false, false);
            t.Fish.FishCountUI_Set();
        }
        t.Fish.InsertNewEgg();
        Assert.True(hint.ActiveStateGet());
        Assert.Equal("AquariumFishFullTextBtn", ShownSlot(hint));
        Assert.Equal("The track is full. Please increase the number of the maximum cars~", hint.AquariumFishFullText.text);
        t.Step(3.1f);
        Assert.False(hint.ActiveStateGet());
    }

    [Fact]
    public void An_unknown_slot_shows_the_last_hint_with_its_timer_and_closes_next_frame_when_it_ran_out()
    {
        using var t = TestGame.Launch(record: Record(2));
        var hint = t.Game.DisplayTextPanel;
        // Outlasts the 10 s of the first-play hint, so the unknown slot 6 reopens the panel with
        // no time left and one frame is enough to close it.
        t.Step(10.5f);
        Assert.False(hint.ActiveStateGet());
        hint.DisplayTextPanelActive(6);
        Assert.True(hint.ActiveStateGet());
        Assert.Equal("FirstClickTextBtn", ShownSlot(hint));
        t.Step(TestGame.Frame);
        Assert.False(hint.ActiveStateGet());

        // Slot 3 starts a fresh 5 s timer, which the second request for slot 6 must neither
        // restart nor clear.
        hint.DisplayTextPanelActive(3);
        Assert.Equal("Do you have a lot of butterfly and feel complicated? Try adjusting your screen size ~", hint.ViewSizeText.text);
        t.Step(1);
        hint.DisplayTextPanelActive(6);
        Assert.Equal("ViewSizeTextBtn", ShownSlot(hint));
        // The unknown slot kept the view-size hint's timer: 4 of its 5 s remain.
        t.Step(3.9f);
        Assert.True(hint.ActiveStateGet());
        t.Step(0.2f);
        Assert.False(hint.ActiveStateGet());
    }

    [Fact]
    public void The_hint_pops_up_and_never_takes_a_click_from_the_track()
    {
        using var t = TestGame.Launch(record: Record(0));
        var hint = t.Game.DisplayTextPanel;
        Assert.True(hint.popupAni!.IsPlaying);
        // The pop-up animation has to be over within half a second, while the hint itself stays
        // open.
        t.Step(0.5f);
        Assert.False(hint.popupAni.IsPlaying);
        // A null hit at the middle of the open panel means that no UI element there takes the
        // pointer.
        Assert.Null(t.Game.Scene.EventSystem.HitTest(UiProbe.CenterOf(t, hint.Panel)));
        // Escape is used up by the open hint: it closes the panel and must not also bring up
        // Finish_Menu.
        t.Platform.PressKey(Platform.Key.Escape);
        t.Step(TestGame.Frame);
        Assert.False(hint.ActiveStateGet());
        Assert.False(t.Game.Finish_Menu.ActiveStateGet());
    }
}
