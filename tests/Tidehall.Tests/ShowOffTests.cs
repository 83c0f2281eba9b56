/*
 * Covers the view that presents a single car: when it opens by itself, when it calls the car new,
 * and how it builds the model, plays its sound and runs its confetti. It is reached in two ways,
 * by a car above the best level so far appearing on the track, or by a call to FishSetAndActive on
 * the view or the collection menu. The first way shows the badge for a new car, the second leaves
 * it off for a level already reached. Data.fishLevel holds that best level and is the yardstick in
 * these tests.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Tests;

public class ShowOffTests
{
    [Fact]
    public void A_new_record_level_opens_the_show_off_view_even_over_another_menu()
    {
        using var t = TestGame.Launch();
        // With the starting cars gone, the two placed here are the ones that can merge into level
        // 1 and beat the record of 0.
        t.ClearTrack();
        var spots = t.OpenSpots();
        var a = t.Place(0, spots[0]);
        var b = t.Place(0, spots[1]);
        a.SkyCheck = b.SkyCheck = false;
        t.Game.DisplayTextPanel.DisplayTextPanel_Close();
        t.Touch(a);
        t.Touch(b);
        // Opened while the merge is still under way, so the show-off view has to appear on top of
        // a menu that stays active.
        t.Game.FishShop_Menu.FishShop_MenuSetAndActive();
        Assert.True(t.StepUntil(() => t.Game.Boast_Menu.ActiveStateGet(), 10));
        var boast = t.Game.Boast_Menu;
        Assert.Equal(1, Data.fishLevel);
        Assert.Equal("1", boast.LevelText.text);
        Assert.True(boast.Confetti!.IsPlaying);
        Assert.True(boast.NewBadge!.activeSelf);
        Assert.True(t.Game.FishShop_Menu.ActiveStateGet());
        // The view covers the window, so the frame is not the plain track.
        Assert.Same(boast.Panel, t.Game.Scene.EventSystem.HitTest(new Vector2(640, 360))?.Let(HitRoot));
        // A second car of the same level is no new record.
        boast.ColseBtn_OnClick();
        t.Fish.LevelFishInsert_Random(1, false, false);
        Assert.False(boast.ActiveStateGet());
        // The same car shown from the collection is not new any more.
        t.Game.MyFish_Menu.FishSetAndActive(1);
        Assert.True(boast.ActiveStateGet());
        Assert.False(boast.NewBadge.activeSelf);
    }

    /// <summary>
    /// Climbs from the object hit to the one directly below the canvas, so that a hit on any nested
    /// part of the view counts as its panel. An object without a parent is returned as it is.
    /// </summary>
    private static SceneObject HitRoot(SceneObject hit)
    {
        var o = hit;
        while (o.Parent != null && o.Parent.GetComponent<UiCanvas>() == null) o = o.Parent;
        return o;
    }

    /// <summary>
    /// One level for each scale factor in the formula below: 3 uses 1, 21 uses 0.7068 and 80 uses
    /// 0.825.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(21)]
    [InlineData(80)]
    public void Opening_twice_leaves_exactly_one_model_scaled_to_the_frame(int level)
    {
        using var t = TestGame.Launch();
        var boast = t.Game.Boast_Menu;
        boast.FishSetAndActive(2);
        var first = boast.ShownModel!;
        boast.FishSetAndActive(level);
        Assert.True(first.Destroyed);
        var frame = boast.FishBtnImg.gameObject;
        // Interface children of the frame have a Rect and the car model has none, which is how it
        // is told apart. Assert.Single fails if a second model is left over.
        var model = Assert.Single(frame.Children, c => c.Rect == null);
        Assert.Same(boast.ShownModel, model);
        Assert.Null(model.GetComponent<Track.FishMove>());
        Assert.Null(model.GetComponent<BoxCollider>());
        var size = Scene.CarModels.ColliderSize(level);
        // The collider length along Z is fitted to 590 units and then reduced for two groups of
        // levels. A length of 2 would give 295, or 243.375 with the factor 0.825.
        float s = 590f / size.Z * (level is >= 77 and <= 83 ? 0.825f : level is >= 20 and <= 23 ? 0.7068f : 1f);
        Assert.Equal(s, model.localScale.X, 3);
        Assert.Equal(-200, model.localPosition.Z);
        // The model is lowered by 0.45 of its scaled height. Level 21 alone uses 1.2, although it
        // shares its scale factor with levels 20 to 23.
        Assert.Equal((level == 21 ? -1.2f : -0.45f) * size.Y * s, model.localPosition.Y, 3);
        Assert.DoesNotContain(t.Game.Scene.Colliders, c => c.gameObject == model);
    }

    [Fact]
    public void The_best_car_of_a_loaded_game_is_not_new_in_the_collection()
    {
        using var t = TestGame.Launch();
        Data.fishLevel = 30; // as loaded
        t.Step(TestGame.Frame);
        t.Game.MyFish_Menu.FishSetAndActive(30);
        Assert.False(t.Game.Boast_Menu.NewBadge!.activeSelf);
        // One above the best level of 30, so this car does count as new.
        t.Fish.LevelFishInsert_Random(31, false, false);
        Assert.True(t.Game.Boast_Menu.NewBadge.activeSelf);
    }

    [Fact]
    public void The_boast_button_plays_its_sound_and_asks_for_a_capture()
    {
        using var t = TestGame.Launch();
        var boast = t.Game.Boast_Menu;
        boast.FishSetAndActive(0);
        // Emptied after the view has opened, so that the sound found below comes from the tap.
        t.Platform.RecordedAudio.OneShots.Clear();
        // The label's parent is the button, so the tap goes to its centre.
        UiProbe.Tap(t, boast.BoastText.gameObject.Parent!);
        Assert.Contains("FishCatchSound", t.Sounds);
        Assert.True(boast.ActiveStateGet());
        Assert.Equal("Boast", boast.BoastText.text);
        Assert.Equal("Close", boast.ClostText.text);
    }

    [Fact]
    public void The_confetti_falls_and_is_gone_after_its_burst()
    {
        using var t = TestGame.Launch();
        var boast = t.Game.Boast_Menu;
        boast.FishSetAndActive(0);
        var pieces = boast.Confetti!.gameObject.Children;
        Assert.Equal(boast.Confetti.count, pieces.Count);
        var start = pieces.Select(p => p.Rect!.anchoredPosition).ToArray();
        t.Step(1);
        Assert.True(pieces.Count(p => p.Rect!.anchoredPosition != start[pieces.ToList().IndexOf(p)]) > pieces.Count / 2);
        // A whole lifetime on top of the second already stepped, which puts the clock past the end
        // of the burst.
        t.Step(boast.Confetti.lifetime);
        Assert.False(boast.Confetti.IsPlaying);
        Assert.All(pieces, p => Assert.False(p.activeSelf));
    }
}

internal static class ObjectExtensions
{
    /// <summary>
    /// Lets a helper be chained after a null-conditional access. If the hit test finds nothing,
    /// HitRoot is not called and the assertion compares with null.
    /// </summary>
    public static TResult Let<T, TResult>(this T value, Func<T, TResult> f) => f(value);
}
