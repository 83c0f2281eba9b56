/*
 * Checks the button that pairs two cars of equal level by itself, and the charges it spends. Track
 * prepares a game with chosen cars and five charges, and AssertPaired reads the link that pairing
 * leaves on both cars. Charges in OneAuto_Count grow in two ways, by a timer of AutoCreateTime
 * seconds and by ten successful touch merges in a row, counted in OneAuto_Left_Count. These values
 * are static, so they are set after the game is launched.
 */
using System.Numerics;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Tests;

public class AutoMergeTests
{
    /// <summary>
    /// Places one car per given level and returns them in that order, so tests can refer to cars by
    /// index. The caller owns the returned game and must dispose of it.
    /// </summary>
    private static (TestGame t, List<FishMove> cars) Track(params int[] levels)
    {
        var t = TestGame.Launch();
        t.ClearTrack();
        // With the best level at the top, no car made by a merge is a new record.
        Data.fishLevel = 88;
        var spots = t.OpenSpots();
        // When the spots run out they are used again 8 units further along Z: with 4 spots, car 5
        // takes spot 1 shifted by 5 / 4 * 8 = 8.
        var cars = levels.Select((l, i) => t.Place(l, spots[i % spots.Count] + new Vector3(0, 0, i / spots.Count * 8))).ToList();
        Data.OneAuto_Count = 5;
        return (t, cars);
    }

    /// <summary>
    /// Both cars point at each other, but only one of them is marked as the main one, so the order
    /// of the arguments matters.
    /// </summary>
    private static void AssertPaired(FishMove main, FishMove other)
    {
        Assert.Same(other.gameObject, main.matchFish);
        Assert.Same(main.gameObject, other.matchFish);
        Assert.True(main.matchFishMain);
        Assert.False(other.matchFishMain);
        Assert.True(main.oneAutoCheck && other.oneAutoCheck);
    }

    [Fact]
    public void The_lowest_pair_merges_with_the_first_car_leading()
    {
        var (t, cars) = Track(2, 5, 2, 5);
        using var _ = t;
        t.Fish.OneAuto_Btn_OnClick();
        // Levels 2 and 5 both have a pair; the lower level wins, and its earlier car leads.
        AssertPaired(cars[0], cars[2]);
        Assert.Null(cars[1].matchFish);
        Assert.Null(cars[3].matchFish);
        Assert.Equal(4, Data.OneAuto_Count);
        Assert.Equal("4", t.Fish.OneAuto_Text.text);
        Assert.Contains(cars[0].BubbleObject, t.Fish.CatchedRoundList);
        Assert.Contains("OneAuto", t.Sounds);
    }

    [Fact]
    public void The_caught_car_is_paired_first_and_released_from_the_selection()
    {
        var (t, cars) = Track(5, 2, 2, 5);
        using var _ = t;
        t.Touch(cars[0]);
        // Kept before the click, because pairing gives the car another bubble object and this one
        // must end up hidden.
        var selection = cars[0].BubbleObject!;
        t.Fish.OneAuto_Btn_OnClick();
        // The caught car takes the second role, although it comes first in the list.
        AssertPaired(cars[3], cars[0]);
        Assert.Null(t.Fish.catchFish_01_Object);
        Assert.False(selection.activeSelf);
        Assert.Contains(cars[0].BubbleObject, t.Fish.CatchedRoundList);
    }

    [Fact]
    public void A_caught_car_without_a_partner_stays_caught_while_the_lowest_pair_merges()
    {
        var (t, cars) = Track(5, 2, 2);
        using var _ = t;
        t.Touch(cars[0]);
        var selection = cars[0].BubbleObject;
        t.Fish.OneAuto_Btn_OnClick();
        AssertPaired(cars[1], cars[2]);
        Assert.Same(cars[0].gameObject, t.Fish.catchFish_01_Object);
        Assert.Same(selection, cars[0].BubbleObject);
        Assert.Null(cars[0].matchFish);
    }

    [Fact]
    public void Paired_cars_are_never_picked_and_of_three_the_first_two_are()
    {
        var (t, cars) = Track(1, 1, 3, 3, 3);
        using var _ = t;
        // Touching both level 1 cars pairs them by hand, so the button must pass over the lowest
        // level and go on to level 3.
        t.Touch(cars[0]);
        t.Touch(cars[1]);
        t.Fish.OneAuto_Btn_OnClick();
        AssertPaired(cars[2], cars[3]);
        Assert.Null(cars[4].matchFish);
        Assert.Same(cars[0].gameObject, cars[1].matchFish);
    }

    /// <summary>
    /// Two cars of level 88, the highest, have nothing to merge into; levels 1 and 2 simply do not
    /// match.
    /// </summary>
    [Theory]
    [InlineData(88, 88)]
    [InlineData(1, 2)]
    public void Without_a_pair_nothing_happens_and_no_charge_is_spent(int levelA, int levelB)
    {
        var (t, cars) = Track(levelA, levelB);
        using var _ = t;
        t.Platform.RecordedAudio.OneShots.Clear();
        t.Fish.OneAuto_Btn_OnClick();
        Assert.Equal(5, Data.OneAuto_Count);
        Assert.All(cars, c => Assert.Null(c.matchFish));
        Assert.Empty(t.Sounds);
    }

    [Fact]
    public void Without_a_charge_the_button_does_nothing()
    {
        var (t, cars) = Track(1, 1);
        using var _ = t;
        Data.OneAuto_Count = 0;
        t.Fish.OneAuto_Btn_OnClick();
        Assert.All(cars, c => Assert.Null(c.matchFish));
    }

    /// <summary>One touch merge of two fresh cars of the level, carried out to its end.</summary>
    private static void TouchMerge(TestGame t, int levelA, int levelB)
    {
        var spots = t.OpenSpots();
        var a = t.Place(levelA, spots[0]);
        var b = t.Place(levelB, spots[1]);
        t.Touch(a);
        t.Touch(b);
        // The link on the second car is cleared when the merge is over, whether it succeeded or
        // failed.
        Assert.True(t.StepUntil(() => b.matchFish == null, 10));
        t.ClearTrack();
    }

    [Fact]
    public void Ten_touch_merges_in_a_row_earn_a_charge_and_a_failure_starts_over()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        Data.fishLevel = 88;
        // Makes the timer far too slow to add a charge, so that merges are the only source here.
        Data.AutoCreateTime = 1e6f;
        for (int i = 0; i < 9; i++) TouchMerge(t, 1, 1);
        Assert.Equal(9, Data.OneAuto_Left_Count);
        Assert.Equal(0.9f, t.Fish.OneAutoFrontImg.fillAmount, 5);
        Assert.Equal(0, Data.OneAuto_Count);
        TouchMerge(t, 1, 1);
        Assert.Equal(1, Data.OneAuto_Count);
        // The bar stays full after the tenth merge; the next merge starts the count again at 1.
        Assert.Equal(1f, t.Fish.OneAutoFrontImg.fillAmount);
        TouchMerge(t, 1, 1);
        Assert.Equal(1, Data.OneAuto_Left_Count);

        // 1 + 8 makes 9. The failed merge of levels 1 and 2 drops that to 0, so the next success
        // gives 1 and not a second charge.
        for (int i = 0; i < 8; i++) TouchMerge(t, 1, 1);
        Assert.Equal(9, Data.OneAuto_Left_Count);
        TouchMerge(t, 1, 2);
        TouchMerge(t, 1, 1);
        Assert.Equal(1, Data.OneAuto_Left_Count);
        Assert.Equal(1, Data.OneAuto_Count);
    }

    [Fact]
    public void Charges_accrue_over_time_up_to_99_and_spending_restarts_the_timer()
    {
        var (t, _) = Track(1, 1);
        using var __ = t;
        var fo = t.Fish;
        // One charge comes every 2 s: 98 after 2.1 s and 99 after 4.2 s. At 99 the timer rests at
        // 0 and both bars show full.
        Data.OneAuto_Count = 97;
        Data.AutoCreateTime = 2;
        t.Step(2.1f);
        Assert.Equal(98, Data.OneAuto_Count);
        t.Step(2.1f);
        Assert.Equal(99, Data.OneAuto_Count);
        Assert.Equal(10, Data.OneAuto_Left_Count);
        t.Step(10);
        Assert.Equal(99, Data.OneAuto_Count);
        Assert.Equal(0f, fo.OneAutoTime_LeftTime);
        Assert.Equal(1f, fo.OneAutoTimeImg.fillAmount);
        Assert.Equal(1f, fo.OneAutoFrontImg.fillAmount);

        fo.OneAuto_Btn_OnClick();
        Assert.Equal(98, Data.OneAuto_Count);
        // The timer starts from 0 once a charge is spent, so 1 s of the 2 s interval fills half
        // the bar.
        t.Step(1);
        Assert.InRange(fo.OneAutoTime_LeftTime, 0.9f, 1.1f);
        Assert.Equal(0.5f, fo.OneAutoTimeImg.fillAmount, 1);
    }
}
