/*
 * Covers how cars get onto the track and what follows from it: reuse of hidden objects, new-level
 * events, coin delays, the car counter, and the timers for saving and the bonus airplane. Each
 * test launches its own game, whose default track holds six level 0 cars with a limit of six.
 * Tests change the static Data only after launching, then act through t.Fish or t.Place and read
 * the lists, sounds and stored record.
 */
using System.Numerics;
using Tidehall.State;

namespace Tidehall.Tests;

public class InsertionTests
{
    [Fact]
    public void Insertion_reuses_the_earliest_hidden_car_of_the_level_and_clones_otherwise()
    {
        using var t = TestGame.Launch();
        var fo = t.Fish;
        // Two gaps are made so that the order of the search shows: index 1 must be filled and
        // index 3 left hidden.
        fo.LevelFish_List[1].SetActive(false);
        fo.LevelFish_List[3].SetActive(false);
        int count = fo.LevelFish_List.Count;

        var p = new Vector3(3, 0, 4);
        Assert.True(fo.LevelFishInsert(0, p, Quaternion.Identity, false, false));
        Assert.Equal(count, fo.LevelFish_List.Count);
        Assert.True(fo.LevelFish_List[1].activeSelf);
        Assert.Equal(p, fo.LevelFish_List[1].position);
        Assert.False(fo.LevelFish_List[3].activeSelf);

        // No hidden level 4 car exists, so one is cloned. The object, level and move lists run in
        // parallel and must all grow at the same end.
        Assert.True(fo.LevelFishInsert(4, p, Quaternion.Identity, false, false));
        Assert.Equal(count + 1, fo.LevelFish_List.Count);
        Assert.Equal(count + 1, fo.LevelFishMove_List.Count);
        Assert.Equal(4, fo.LevelFishLevelNum_List[^1]);
        Assert.Equal(4, fo.LevelFishMove_List[^1].fishLevel);
        Assert.Equal(fo.FishEachCoinValue_List[4], fo.LevelFishMove_List[^1].fishEachCoinValue);
        Assert.True(fo.LevelFishMove_List[^1].SkyCheck);
    }

    [Fact]
    public void A_level_without_a_template_places_nothing_and_keeps_the_level_record()
    {
        using var t = TestGame.Launch();
        int count = t.Fish.LevelFish_List.Count;
        // Level 89 is one past the last level, 88. The insertion must report failure before it
        // touches the car list or the highest level.
        Assert.False(t.Fish.LevelFishInsert(89, Vector3.Zero, Quaternion.Identity, true, false));
        Assert.Equal(count, t.Fish.LevelFish_List.Count);
        Assert.Equal(0, Data.fishLevel);
    }

    /// <summary>
    /// A hint of -1 stands for no hint at all, as for level 4.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, -1)]
    [InlineData(7, 5)]
    [InlineData(8, 5)]
    [InlineData(9, 5)]
    [InlineData(88, 4)]
    public void A_new_highest_level_saves_hints_and_plays_the_new_car_sound(int level, int hint)
    {
        using var t = TestGame.Launch();
        // Launching at level 0 has already asked for the first-play hint, which would otherwise be
        // counted with those of the new level.
        t.Game.DisplayTextPanel.Requested.Clear();
        t.Place(level, new Vector3(0, 0, 3));
        Assert.Equal(level, Data.fishLevel);
        // The comma after the number keeps level 8 from matching a stored 88.
        Assert.Contains($"\"fishLevel\":{level},", t.StoredRecord);
        Assert.Equal(hint < 0 ? Array.Empty<int>() : new[] { hint }, t.Game.DisplayTextPanel.Requested);
        Assert.Contains("NewFish", t.Sounds);
    }

    [Fact]
    public void A_level_not_above_the_highest_fires_no_event()
    {
        using var t = TestGame.Launch();
        // The highest level is set directly, so nothing is saved by it. Placing a 9 then tests the
        // equal case and placing a 1 the lower one.
        Data.fishLevel = 9;
        t.Game.DisplayTextPanel.Requested.Clear();
        t.Place(9, new Vector3(0, 0, 3));
        t.Place(1, new Vector3(0, 0, 6));
        Assert.Null(t.StoredRecord);
        Assert.Empty(t.Game.DisplayTextPanel.Requested);
        Assert.DoesNotContain("NewFish", t.Sounds);
    }

    [Fact]
    public void Loaded_cars_get_a_random_first_coin_delay_and_other_cars_the_full_interval()
    {
        using var t = TestGame.Launch(record: "{\"fishCoinCreateTime\":6,\"fishcountLimit\":20,\"FishLevelCount_List\":[20]}");
        var delays = t.ShownCars().Select(c => c.fishCoinCreateLeftTime).ToList();
        Assert.All(delays, d => Assert.InRange(d, 0.1f, 6f));
        // Twenty cars are loaded; asking for more than 10 different delays leaves room for chance
        // repeats but fails if they share one value.
        Assert.True(delays.Distinct().Count() > 10);

        var boxed = t.Place(2, new Vector3(0, 0, 3));
        Assert.Equal(6f, boxed.fishCoinCreateLeftTime);
    }

    [Fact]
    public void Appear_effects_are_cloned_only_while_all_are_playing()
    {
        using var t = TestGame.Launch();
        var fo = t.Fish;
        var first = fo.AppearParticleInstanceGet(new Vector3(1, 1, 1));
        var second = fo.AppearParticleInstanceGet(new Vector3(2, 1, 1));
        Assert.NotSame(first, second);
        Assert.Equal(2, fo.AppearParticleList.Count);
        // The effect is placed 0.15 below the requested point: a y of 1 becomes 0.85.
        Assert.Equal(new Vector3(1, 0.85f, 1), first.gameObject.position);
        // Both effects must have finished, so that the next request has a free one to find and
        // takes the first in the list.
        Assert.True(t.StepUntil(() => !first.IsPlaying && !second.IsPlaying));

        var again = fo.AppearParticleInstanceGet(new Vector3(5, 1, 5));
        Assert.Same(first, again);
        Assert.Equal(2, fo.AppearParticleList.Count);
    }

    [Fact]
    public void Markers_are_reused_once_hidden()
    {
        using var t = TestGame.Launch();
        var a = t.Fish.BubbleInstanceGet();
        var b = t.Fish.BubbleInstanceGet();
        Assert.NotSame(a, b);
        a.SetActive(false);
        Assert.Same(a, t.Fish.BubbleInstanceGet());
        Assert.Equal(2, t.Fish.BubbleList.Count);
    }

    [Theory]
    [InlineData(0, 6, 5, true)]
    [InlineData(2, 6, 5, true)]
    [InlineData(3, 6, 5, false)]
    [InlineData(1, 6, 6, false)]
    public void The_box_pointer_shows_up_to_level_2_while_the_track_has_room(int fishLevel, int limit, int cars, bool shown)
    {
        using var t = TestGame.Launch();
        Data.fishLevel = fishLevel;
        Data.fishcountLimit = limit;
        var shownCars = t.ShownCars().ToList();
        // Hides the cars from index cars upwards: with 5 one of the six goes, with 6 none does and
        // the track stays full.
        for (int i = cars; i < shownCars.Count; i++) shownCars[i].gameObject.SetActive(false);
        t.Fish.FishCountUI_Set();
        Assert.Equal(shown, t.Fish.CreateEggPushImg.activeSelf);
    }

    [Fact]
    public void The_car_counter_counts_shown_box_objects()
    {
        using var t = TestGame.Launch();
        // A shown box counts like a car, so six cars and one box give 7, and the counter may read
        // above its limit.
        t.Fish.FishEggList[0].SetActive(true);
        t.Fish.FishCountUI_Set();
        Assert.Equal(7, Data.fishCountNow);
        Assert.Equal("7 / 6", t.Fish.FishCountTxt.text);
    }

    [Fact]
    public void The_game_saves_every_60_seconds_of_play()
    {
        using var t = TestGame.Launch();
        t.Step(59);
        Assert.Equal(0, t.Platform.Settings.FlushCount);
        t.Step(2);
        Assert.Equal(1, t.Platform.Settings.FlushCount);
        Data.fishCoin += 1; // something to write
        // Total play time is now 118 s, just short of the second save; the next step takes it to
        // 121 s.
        t.Step(57);
        Assert.Equal(1, t.Platform.Settings.FlushCount);
        t.Step(3);
        Assert.Equal(2, t.Platform.Settings.FlushCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bonus_airplane_comes_after_60_seconds_except_in_full_screen_mode(bool fullScreen)
    {
        using var t = TestGame.Launch();
        Data.FullSizeScreen = fullScreen;
        t.Step(59);
        Assert.DoesNotContain("LuckItemAppear", t.Sounds);
        t.Step(1.5f);
        Assert.Equal(fullScreen ? 0 : 1, t.Sounds.Count(s => s == "LuckItemAppear"));
        // In either mode the wait must lie between 58 and 120 s at this point, so no airplane is
        // about to follow at once.
        Assert.InRange(t.Fish.luckItemInsertLeftTime, 58f, 120f);
    }
}
