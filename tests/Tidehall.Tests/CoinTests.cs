/*
 * Tests the coin balance of a launched game: how it is written in the interface, how payments and
 * doubling change it, how the labels of payments are pooled, and what the ad reward is worth. The
 * balance and mode switches are static members of Data, while t.Fish holds the texts, progress
 * bars and labels. A test therefore launches a game first, then sets Data, acts through t.Fish and
 * compares with a balance read beforehand where the starting amount matters. t.Step moves game
 * time on by a number of seconds, so timers of 300 seconds need no real waiting.
 */
using System.Numerics;
using Tidehall.State;

namespace Tidehall.Tests;

public class CoinTests
{
    /// <summary>
    /// Groups carry no leading zeros, and an upper group worth 0 is blank: 100000005 splits into 1,
    /// 0 and 5 and shows "1", "", "5". From 10^12 on the top group stays at "9999+" while the lower
    /// two still follow the balance.
    /// </summary>
    [Theory]
    [InlineData(0L, "", "", "0")]
    [InlineData(9999L, "", "", "9999")]
    [InlineData(10000L, "", "1", "0")]
    [InlineData(100000005L, "1", "", "5")]
    [InlineData(123456789L, "1", "2345", "6789")]
    [InlineData(999_999_999_999L, "9999", "9999", "9999")]
    [InlineData(1_000_000_000_000L, "9999+", "", "0")]
    [InlineData(1_000_100_000_005L, "9999+", "", "5")]
    public void The_balance_shows_in_groups_of_four_digits(long balance, string top, string middle, string low)
    {
        using var t = TestGame.Launch();
        Data.fishCoin = balance;
        t.Fish.FishCoinUI_Set();
        var texts = t.Fish.FishCoinTextUIList;
        // The text list starts with the lowest group, so the expected values are put in that
        // order.
        Assert.Equal((low, middle, top), (texts[0].text, texts[1].text, texts[2].text));
    }

    [Fact]
    public void A_balance_that_wrapped_below_zero_is_held_at_the_maximum()
    {
        using var t = TestGame.Launch();
        // Paying 5 here passes the maximum by 4, which in a long wraps to a large negative number.
        Data.fishCoin = long.MaxValue - 1;
        t.Fish.InsertFishCoinBubble(Vector3.Zero, 5);
        Assert.Equal(long.MaxValue, Data.fishCoin);
    }

    [Fact]
    public void Doubling_pays_twice_and_ends_after_300_seconds()
    {
        using var t = TestGame.Launch();
        var fo = t.Fish;
        fo.FishCoin_Double_Set();
        Assert.True(fo.FishCoinDouble_Img.activeSelf);
        Assert.True(fo.FishCoin_Double_CoolTime_Progress.gameObject.activeSelf);
        long before = Data.fishCoin;
        fo.InsertFishCoinBubble(new Vector3(1, 2, 3), 7);
        Assert.Equal(before + 14, Data.fishCoin);
        // The label list and the list of its texts share their indexes. The slot is found by
        // position, which works here because no time has passed for the label to move.
        var label = fo.FishCoinBubbleClass_List[fo.FishCoinBubble_List.FindIndex(l => l.position == new Vector3(1, 2, 3))];
        Assert.Equal("+14", label.ValueText.text);
        Assert.Equal("+14", label.ValueBackText.text);

        // Half of the 300 seconds leaves the bar at 0.5; the next step ends at 301, just past the
        // limit.
        t.Step(150);
        Assert.True(Data.FishCoin_Double);
        Assert.Equal(0.5f, fo.FishCoinDoubleProgress.fillAmount, 2);
        t.Step(151);
        Assert.False(Data.FishCoin_Double);
        Assert.False(fo.FishCoinDouble_Img.activeSelf);
        Assert.False(fo.FishCoin_Double_CoolTime_Progress.gameObject.activeSelf);
    }

    [Fact]
    public void The_reward_cool_down_ends_after_300_seconds()
    {
        using var t = TestGame.Launch();
        t.Fish.FishCoin_Reward_CoolTime_Set();
        Assert.True(t.Fish.FishCoin_Reward_CoolTime_Progress.gameObject.activeSelf);
        // The two steps bracket the end, at 299 and 301 seconds.
        t.Step(299);
        Assert.True(Data.FishCoin_Reward_CoolTime);
        t.Step(2);
        Assert.False(Data.FishCoin_Reward_CoolTime);
        Assert.False(t.Fish.FishCoin_Reward_CoolTime_Progress.gameObject.activeSelf);
    }

    [Fact]
    public void In_full_screen_mode_payments_are_credited_without_a_label()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        Data.FullSizeScreen = true;
        long before = Data.fishCoin;
        t.Fish.InsertFishCoinBubble(Vector3.Zero, 40);
        Assert.Equal(before + 40, Data.fishCoin);
        // The plain number equals the lowest group only while the balance is below 10,000, so this
        // relies on a small starting balance.
        Assert.Equal(t.Fish.FishCoinTextUIList[0].text, (before + 40).ToString());
        Assert.DoesNotContain(t.Fish.FishCoinBubble_List, label => label.activeSelf);
    }

    [Fact]
    public void Cars_pay_their_value_every_coin_interval()
    {
        using var t = TestGame.Launch();
        // The sums below are exact, so the placed car has to be the only one paying.
        t.ClearTrack();
        var car = t.Place(5, t.OpenSpots()[0]);
        long before = Data.fishCoin;
        // Slightly over one 6-second interval, so the first payment is surely in; the next step
        // ends at 12.05, after the second payment and before a third.
        t.Step(6.05f);
        Assert.Equal(before + car.fishEachCoinValue, Data.fishCoin);
        t.Step(6f);
        Assert.Equal(before + 2 * car.fishEachCoinValue, Data.fishCoin);
    }

    [Fact]
    public void A_label_shows_for_one_second_and_is_then_reused()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        t.Fish.InsertFishCoinBubble(Vector3.Zero, 3);
        t.Fish.InsertFishCoinBubble(Vector3.Zero, 4);
        var first = t.Fish.FishCoinBubble_List[0];
        t.Step(0.9f);
        Assert.True(first.activeSelf);
        // The label began at height 0, so this also checks that it rises while shown.
        Assert.InRange(first.position.Y, 1.0f, 1.2f);
        t.Step(0.2f);
        Assert.False(first.activeSelf);
        // Both labels have expired by 1.1 seconds, so slot 0 is the first free one and must take
        // the new text.
        t.Fish.InsertFishCoinBubble(new Vector3(5, 0, 0), 9);
        // The pool was filled up front and does not grow.
        Assert.Equal(Tidehall.Track.FishObject.CoinBubblesAtMost, t.Fish.FishCoinBubble_List.Count);
        Assert.True(first.activeSelf);
        Assert.Equal("+9", t.Fish.FishCoinBubbleClass_List[0].ValueText.text);
    }

    [Fact]
    public void A_payment_takes_the_first_hidden_label_of_the_pool_and_a_full_pool_grows()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var labels = t.Fish.FishCoinBubble_List;
        int pool = labels.Count;
        // No time is stepped in this test, so no label expires and the pool stays full until one
        // is hidden by hand.
        for (int i = 0; i < pool; i++) t.Fish.InsertFishCoinBubble(Vector3.Zero, 1);
        Assert.All(labels, l => Assert.True(l.activeSelf));
        // Slot 20 is hidden before slot 5, yet 5 must be used first: the choice goes by position
        // in the list, not by how long a label has been free.
        labels[20].SetActive(false);
        labels[5].SetActive(false);
        t.Fish.InsertFishCoinBubble(new Vector3(1, 0, 0), 7);
        Assert.Equal(new Vector3(1, 0, 0), labels[5].position);
        t.Fish.InsertFishCoinBubble(new Vector3(2, 0, 0), 8);
        Assert.Equal(new Vector3(2, 0, 0), labels[20].position);
        Assert.Equal("+8", t.Fish.FishCoinBubbleClass_List[20].ValueText.text);
        // With all slots showing again, the new label is appended at index pool.
        t.Fish.InsertFishCoinBubble(new Vector3(3, 0, 0), 9);
        Assert.Equal(pool + 1, labels.Count);
        Assert.Equal(new Vector3(3, 0, 0), labels[pool].position);
        // A grown pool still reuses a freed slot before growing further.
        labels[0].SetActive(false);
        t.Fish.InsertFishCoinBubble(new Vector3(4, 0, 0), 9);
        Assert.Equal(new Vector3(4, 0, 0), labels[0].position);
    }

    /// <summary>
    /// The middle level is rounded down: 10 and 15 give 12, 0 and 1 give 0.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 30, false, 12)]
    [InlineData(10, 10, 30, true, 10)]
    [InlineData(0, 1, 6, false, 0)]
    public void The_ad_coin_reward_is_four_minutes_of_a_full_track_of_the_middle_box_level(int down, int up, int limit, bool fromView, int level)
    {
        using var t = TestGame.Launch();
        Data.eggToFishLevel_Down = down;
        Data.eggToFishLevel_Up = up;
        Data.fishcountLimit = limit;
        Data.fishCoinCreateTime = 6;
        float value = t.Fish.MovieRewardCoin_Value_Get(fromView);
        Assert.Equal(level, t.Fish.MovieRewardCoin_Level);
        // A 6-second interval makes 10 payments a minute. With 30 cars that is 30 * 10 * 4 = 1200
        // times the level's coin value, or 1350 times from the view. The floats are compared
        // exactly, so another order of factors could differ in the last bit.
        float expected = t.Fish.FishEachCoinValue_List[level] * (float)limit * 10f * (fromView ? 4.5f : 4f);
        // Low levels and small tracks are raised to a minimum reward of 1000.
        Assert.Equal(Math.Max(1000f, expected), value);
        Assert.Equal(value, t.Fish.MovieRewardCoin_Value);
    }
}
