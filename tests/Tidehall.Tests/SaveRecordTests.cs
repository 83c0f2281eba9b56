/*
 * Checks the saved game from both ends: what a running game writes when it pauses or quits, and
 * what a launch makes of a record handed to it. Tests launch through TestGame, change the game
 * through static members of Data or by placing cars, and read the outcome from StoredRecord, the
 * shown cars or the counter on screen. Car counts are stored as a list indexed by level, which is
 * the form most of the hand-written records rely on. Because Data is static, the tests set its
 * values after a launch, not before it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tidehall.State;

namespace Tidehall.Tests;

public class SaveRecordTests
{
    /// <summary>
    /// Compared element by element with the keys found in a record, so adding, dropping or moving a
    /// saved field fails the first test until this list follows.
    /// </summary>
    private static readonly string[] KeyOrder =
    {
        "orthographicSize", "fishLevel", "eggToFishLevel_Down", "eggToFishLevel_Up", "fishCountNow",
        "fishcountLimit", "eggCountNow", "eggcountLimit", "eggTimeGap", "fishCoin", "fishCoinCreateTime",
        "AutoCreateTime", "OneAuto_Count", "FishLevelCount_List",
    };

    /// <summary>
    /// Returns the saved counts, where the index is the car level and the value the number of cars.
    /// The list is cut out of the raw text by pattern, so a record with a missing or empty list
    /// makes int.Parse throw.
    /// </summary>
    private static int[] Counts(string record)
    {
        var list = Regex.Match(record, "\"FishLevelCount_List\":\\[([^\\]]*)\\]").Groups[1].Value;
        return list.Split(',').Select(int.Parse).ToArray();
    }

    [Fact]
    public void A_save_writes_the_fixed_key_order_without_white_space_and_counts_only_shown_cars()
    {
        using var t = TestGame.Launch();
        // Copied to a list first, so that hiding cars below cannot disturb the sequence they are
        // picked from.
        var cars = t.ShownCars().ToList();
        cars[0].gameObject.SetActive(false);
        cars[1].gameObject.SetActive(false);
        // A fresh game shows six level 0 cars. Two are hidden and one of level 3 is added, which
        // gives the 4, the 1 and the sum of 5 expected below.
        t.Place(3, new Vector3(1, 0, 1));
        // Beyond the 32-bit range, so the check on the text shows that the balance is written in
        // full digits, without overflow or an exponent.
        Data.fishCoin = 5_000_000_000_000L;
        t.Quit();

        var record = t.StoredRecord!;
        Assert.DoesNotMatch(@"\s", record);
        // Takes quoted names of letters and underscores that are followed by a colon, in the order
        // they appear.
        var keys = Regex.Matches(record, "\"([A-Za-z_]+)\":").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(KeyOrder, keys);
        Assert.Contains("\"fishCoin\":5000000000000,", record);
        var counts = Counts(record);
        // One slot for each level from 0 to 88, including levels without a car.
        Assert.Equal(89, counts.Length);
        Assert.Equal(4, counts[0]);
        Assert.Equal(1, counts[3]);
        Assert.Equal(5, counts.Sum());
    }

    [Fact]
    public void A_saved_game_comes_back_as_it_was()
    {
        using var first = TestGame.Launch();
        // A level 7 car joins the six starting ones. The test does not set the best level itself,
        // yet expects 7 after the reload.
        first.Place(7, new Vector3(2, 0, 2));
        Data.fishCoin = 123456;
        Data.eggTimeGap = 4.5f;
        Data.OneAuto_Count = 12;
        first.Quit();

        using var second = first.Relaunch();
        Assert.Equal(123456, Data.fishCoin);
        Assert.Equal(4.5f, Data.eggTimeGap);
        Assert.Equal(12, Data.OneAuto_Count);
        Assert.Equal(7, Data.fishLevel);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 7 }, second.ShownCars().Select(c => c.fishLevel).OrderBy(l => l));
    }

    [Fact]
    public void A_record_without_a_balance_loads_the_record_default()
    {
        // With no fishCoin key the balance becomes 999999, which differs from the 100 that a game
        // without any record starts with.
        using var t = TestGame.Launch(record: "{\"fishcountLimit\":8,\"FishLevelCount_List\":[1]}");
        Assert.Equal(999999, Data.fishCoin);
        Assert.Equal(8, Data.fishcountLimit);
        Assert.Single(t.ShownCars());
    }

    /// <summary>
    /// Both records hold no car: the first lacks the list, the second has only zeros in it. They
    /// must lead to the same six starting cars, and the capacity of 12 must not change that number.
    /// </summary>
    [Theory]
    [InlineData("{\"fishcountLimit\":12,\"fishCoin\":7}")]
    [InlineData("{\"fishcountLimit\":12,\"fishCoin\":7,\"FishLevelCount_List\":[0,0,0]}")]
    public void A_record_without_car_counts_gives_six_level0_cars_whatever_the_capacity(string record)
    {
        using var t = TestGame.Launch(record: record);
        Assert.Equal(7, Data.fishCoin);
        var cars = t.ShownCars().ToList();
        Assert.Equal(6, cars.Count);
        Assert.All(cars, c => Assert.Equal(0, c.fishLevel));
        Assert.Equal("6 / 12", t.Fish.FishCountTxt.text);
    }

    [Fact]
    public void A_shorter_count_list_loads_the_given_levels_and_zero_for_the_rest()
    {
        using var t = TestGame.Launch(record: "{\"fishcountLimit\":10,\"FishLevelCount_List\":[0,2,0,1]}");
        // The index is the level, so [0,2,0,1] means two cars of level 1 and one of level 3.
        Assert.Equal(new[] { 1, 1, 3 }, t.ShownCars().Select(c => c.fishLevel).OrderBy(l => l));
        // Level 4 is the first index past the four given values, so this shows that the list was
        // filled up after loading.
        Assert.Equal(0, t.Data.FishLevelCount_List[4]);
    }

    [Fact]
    public void More_saved_cars_than_the_capacity_all_come_back()
    {
        // Ten level 0 cars against a capacity of 6. Loading does not trim to the capacity, and the
        // progress bar is not clamped: it has to go past 1.
        using var t = TestGame.Launch(record: "{\"fishcountLimit\":6,\"FishLevelCount_List\":[10]}");
        Assert.Equal(10, t.ShownCars().Count());
        Assert.Equal(10, Data.fishCountNow);
        Assert.Equal("10 / 6", t.Fish.FishCountTxt.text);
        Assert.True(t.Fish.FishCountProgress.fillAmount > 1);
    }

    /// <summary>
    /// The rows sit around the threshold: 19 still gets the small track, 20 already the large one.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(25, true)]
    public void The_capacity_chooses_the_track(int capacity, bool large)
    {
        using var t = TestGame.Launch(record: $"{{\"fishcountLimit\":{capacity},\"FishLevelCount_List\":[3]}}");
        Assert.Equal(!large, t.Fish.LoadMap_00.activeSelf);
        Assert.Equal(large, t.Fish.LoadMap_01.activeSelf);
        var markers = large ? t.Fish.PathObjectList_01 : t.Fish.PathObjectList_00;
        // The path must hold the chosen track's marker positions in the same order, since the
        // sequences are compared item by item.
        Assert.Equal(markers.Select(m => m.position), t.Fish.PathPointList);
        // The camera takes the track's anchor and is then framed to the window: it looks the same way.
        var anchor = large ? t.Fish.CameraPosition_01 : t.Fish.CameraPosition_00;
        Assert.Equal(anchor.rotation, t.Game.Camera.gameObject.rotation);
        // Projects each path point into a 1280 by 720 window and checks the vertical coordinate
        // only.
        Assert.All(t.Fish.PathPointList, p => Assert.InRange(t.Game.Camera.WorldToScreenPoint(p, 1280, 720).Y, 0, 720));
    }

    [Fact]
    public void Pausing_saves_and_resuming_does_not()
    {
        using var t = TestGame.Launch();
        // Nothing is stored until the first save, so the record found after the pause must come
        // from the pause.
        Assert.Null(t.StoredRecord);
        t.Game.Scene.Pause(true);
        Assert.Contains("\"fishCoin\":100,", t.StoredRecord);
        // Changed between pausing and resuming: if resuming saved as well, the record would show
        // 555 instead of the 100 from the pause.
        Data.fishCoin = 555;
        t.Game.Scene.Pause(false);
        Assert.Contains("\"fishCoin\":100,", t.StoredRecord);
    }

    [Fact]
    public void After_the_confirmed_quit_neither_pause_nor_quit_saves()
    {
        using var t = TestGame.Launch();
        // With this flag set, pausing and quitting both skip the save. No save came before it, so
        // the settings file must not exist at all.
        Data.FinishSavedCheck = true;
        t.Game.Scene.Pause(true);
        t.Game.Scene.Pause(false);
        t.Quit();
        Assert.False(File.Exists(t.SettingsFile));
    }

    [Fact]
    public void A_save_requested_during_start_up_is_ignored()
    {
        // The level-5 car raises the highest level while the saved cars are re-created.
        const string record = "{\"fishLevel\":0,\"fishcountLimit\":6,\"FishLevelCount_List\":[0,0,0,0,0,1]}";
        using var t = TestGame.Launch(record: record);
        // The record says 0, but re-creating the level 5 car lifts the best level to 5. The zero
        // flush count and the unchanged text then show that this rise was not written back.
        Assert.Equal(5, Data.fishLevel);
        Assert.Equal(0, t.Platform.Settings.FlushCount);
        Assert.Equal(record, t.StoredRecord);
    }

    /// <summary>
    /// The last level that still gets the hint and the first that does not. The hint is looked up
    /// as entry 0 among the requested texts.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_first_play_hint_shows_up_to_level_2(int fishLevel, bool hint)
    {
        using var t = TestGame.Launch(record: $"{{\"fishLevel\":{fishLevel},\"FishLevelCount_List\":[2]}}");
        Assert.Equal(hint, t.Game.DisplayTextPanel.Requested.Contains(0));
    }
}
