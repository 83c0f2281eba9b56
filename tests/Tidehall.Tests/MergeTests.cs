/*
 * Checks what becomes of two touched cars: equal levels merge into one car of the next level,
 * different levels part again, and two cars of level 88 are let go unmerged. Pair clears the
 * track, places and touches both cars, and the tests step the game until the second car shows the
 * outcome. The streak in Data.OneAuto_Left_Count is static, so a test that checks it sets its own
 * starting value after the launch.
 */
using System.Numerics;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Tests;

public class MergeTests
{
    /// <summary>
    /// The game comes back inside the tuple, so each test takes it over with a using declaration of
    /// its own to have it disposed.
    /// </summary>
    private static (TestGame t, FishMove a, FishMove b) Pair(int levelA, int levelB)
    {
        var t = TestGame.Launch();
        t.ClearTrack();
        var spots = t.OpenSpots();
        var a = t.Place(levelA, spots[0]);
        var b = t.Place(levelB, spots[1]);
        // Cleared on both cars, so that the true value found after a separation must have been set
        // by the game.
        a.SkyCheck = b.SkyCheck = false;
        // Sounds and texts from the launch and the placing are dropped here, before the touches,
        // so later checks see only what the pair causes.
        t.Platform.RecordedAudio.OneShots.Clear();
        t.Game.DisplayTextPanel.Requested.Clear();
        t.Touch(a);
        t.Touch(b);
        return (t, a, b);
    }

    [Fact]
    public void Two_equal_cars_become_one_car_of_the_next_level_at_their_midpoint()
    {
        var (t, a, b) = Pair(2, 2);
        using var _ = t;
        Data.OneAuto_Left_Count = 3;
        Assert.True(t.StepUntil(() => !b.gameObject.activeSelf, 10));

        Assert.False(a.gameObject.activeSelf);
        var made = Assert.Single(t.ShownCars());
        Assert.Equal(3, made.fishLevel);
        // The hidden cars still hold their last positions, so the midpoint is that of the place
        // where they met and not of the spots they started from.
        var midpoint = (a.gameObject.position + b.gameObject.position) * 0.5f;
        Assert.True(Vector3.Distance(midpoint, made.gameObject.position) < 1e-3f);
        Assert.True(made.SkyCheck);
        Assert.Equal("1 / 6", t.Fish.FishCountTxt.text);
        // A touched merge adds one to the streak, here from 3 to 4, and the bar shows it in
        // tenths: 4 gives 0.4.
        Assert.Equal(4, Data.OneAuto_Left_Count);
        Assert.Equal(0.4f, t.Fish.OneAutoFrontImg.fillAmount, 5);
        Assert.Null(a.BubbleObject);
        Assert.Null(b.BubbleObject);
        Assert.Null(a.matchFish);
        Assert.Null(b.matchFish);
        var sounds = t.Sounds.ToList();
        // The second sound must follow directly after the first. Missing sounds fail as well: with
        // neither in the list, the comparison would be 0 against -1.
        Assert.Equal(sounds.IndexOf("FishCreate_True") + 1, sounds.IndexOf("EggToButterfly"));
    }

    [Fact]
    public void An_auto_merge_leaves_the_streak_alone()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var spots = t.OpenSpots();
        var a = t.Place(1, spots[0]);
        var b = t.Place(1, spots[1]);
        Data.OneAuto_Left_Count = 3;
        Data.OneAuto_Count = 1;
        // The button brings the two cars together instead of touches, so the level 2 car appears
        // but the streak stays at 3.
        t.Fish.OneAuto_Btn_OnClick();
        Assert.True(t.StepUntil(() => !a.gameObject.activeSelf, 10));
        Assert.Equal(2, Assert.Single(t.ShownCars()).fishLevel);
        Assert.Equal(3, Data.OneAuto_Left_Count);
    }

    [Fact]
    public void Two_different_cars_separate_with_the_failure_sound_and_reset_the_streak()
    {
        var (t, a, b) = Pair(3, 5);
        using var _ = t;
        Data.OneAuto_Left_Count = 7;
        // The number of entries is taken before the cars meet, to show that a failed merge neither
        // adds nor removes one.
        int entries = t.Fish.LevelFish_List.Count;
        Assert.True(t.StepUntil(() => b.matchFish == null, 10));

        Assert.Contains("FishCreate_False", t.Sounds);
        Assert.Equal(0, Data.OneAuto_Left_Count);
        Assert.Equal(0f, t.Fish.OneAutoFrontImg.fillAmount);
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf);
        Assert.True(a.SkyCheck && b.SkyCheck);
        Assert.Null(a.matchFish);
        Assert.Null(a.BubbleObject);
        Assert.Null(b.BubbleObject);
        Assert.Equal(entries, t.Fish.LevelFish_List.Count);
        t.Step(TestGame.Frame);
        Assert.Equal(15f, a.Speed);
    }

    /// <summary>
    /// Level 88 has no next level. The meeting counts as neither success nor failure: the streak
    /// stays at 4, and neither the success nor the failure sound is played.
    /// </summary>
    [Fact]
    public void Two_cars_of_the_last_level_are_released_and_nothing_is_made()
    {
        var (t, a, b) = Pair(88, 88);
        using var _ = t;
        Data.OneAuto_Left_Count = 4;
        int entries = t.Fish.LevelFish_List.Count;
        Assert.True(t.StepUntil(() => b.matchFish == null, 10));

        Assert.Equal(entries, t.Fish.LevelFish_List.Count);
        Assert.Equal(2, t.ShownCars().Count());
        Assert.Null(a.matchFish);
        Assert.Null(a.BubbleObject);
        Assert.Null(b.BubbleObject);
        Assert.Equal(4, Data.OneAuto_Left_Count);
        Assert.DoesNotContain("FishCreate_True", t.Sounds);
        Assert.DoesNotContain("FishCreate_False", t.Sounds);
    }

    [Fact]
    public void The_jump_lifts_both_cars_and_the_coin_timer_keeps_running()
    {
        var (t, a, b) = Pair(4, 4);
        using var _ = t;
        float y = a.gameObject.position.Y;
        long balance = Data.fishCoin;
        // With 0.05 seconds left, the coin falls due inside the 0.2 second step, while the car is
        // in its jump. The balance must grow by exactly one payment.
        a.fishCoinCreateLeftTime = 0.05f;
        t.Step(0.2f);
        Assert.True(a.matchFishJumpCheck);
        Assert.True(a.gameObject.position.Y > y + 0.5f);
        Assert.Equal(balance + a.fishEachCoinValue, Data.fishCoin);
    }
}
