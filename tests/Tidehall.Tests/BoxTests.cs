/*
 * Covers the box charges: how time refills them, how the button spends them and which car level
 * comes out. InsertNewEgg does the work behind the button and needs both a charge and room on the
 * track. The tests build on the state at launch, with 3 of 6 charges and six level 0 cars that
 * fill a limit of six. They therefore clear the track or raise fishcountLimit before expecting a
 * new car.
 */
using System.Numerics;
using Tidehall.State;

namespace Tidehall.Tests;

public class BoxTests
{
    [Fact]
    public void Charges_accrue_one_per_interval_up_to_the_limit()
    {
        using var t = TestGame.Launch();
        var fo = t.Fish;
        Assert.Equal("3/6", fo.EggCountTxt.text);
        // The interval is 6 s: half the bar after 3 s, still no charge at 5.9 s, and the fourth
        // one at 6.1 s.
        t.Step(3);
        Assert.Equal(0.5f, fo.EggCountProgress.fillAmount, 1);
        t.Step(2.9f);
        Assert.Equal(3, Data.eggCountNow);
        t.Step(0.2f);
        Assert.Equal(4, Data.eggCountNow);
        Assert.Equal("4/6", fo.EggCountTxt.text);

        // One long frame that crosses the interval adds one charge only.
        t.Game.Step(20f);
        Assert.Equal(5, Data.eggCountNow);

        // At the limit the timer does not run on in the background: the bar stays full and the
        // elapsed time stays 0.
        Data.eggCountNow = 6;
        t.Step(10);
        Assert.Equal(6, Data.eggCountNow);
        Assert.Equal(1f, fo.EggCountProgress.fillAmount);
        Assert.Equal(0f, fo.eggLeftTime);
    }

    [Fact]
    public void The_box_button_spends_a_charge_and_drops_a_car_with_the_appear_effect()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        // Taps the button on the screen instead of calling InsertNewEgg, so the wiring of the
        // button is tested too.
        t.TapScreen(t.ScreenCenterOf(t.Game.Hud.BoxButton.gameObject));
        Assert.Equal(2, Data.eggCountNow);
        Assert.Equal("2/6", t.Fish.EggCountTxt.text);
        var car = Assert.Single(t.ShownCars());
        Assert.Equal(0, car.fishLevel);
        Assert.NotNull(car.AppearPartic);
        Assert.Equal("1 / 6", t.Fish.FishCountTxt.text);
        Assert.Contains(("EggToButterfly", 0.7f), t.Platform.RecordedAudio.OneShots);
    }

    [Fact]
    public void The_box_button_does_nothing_without_a_charge()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        Data.eggCountNow = 0;
        t.Fish.InsertNewEgg();
        Assert.Empty(t.ShownCars());
        Assert.Equal(0, Data.eggCountNow);
    }

    /// <summary>
    /// The hint needs a limit of 6 and a balance above 200. A balance of 200 is not enough, and a
    /// full track with a limit of 7 gives no hint.
    /// </summary>
    [Theory]
    [InlineData(6, 201, true)]
    [InlineData(6, 200, false)]
    [InlineData(7, 201, false)]
    public void A_full_track_spends_no_charge_and_may_show_the_track_full_hint(int capacity, long balance, bool hint)
    {
        using var t = TestGame.Launch();
        Data.fishcountLimit = capacity;
        // Six cars are there from the launch, so one more fills a limit of 7.
        if (capacity > 6) t.Place(0, new Vector3(0, 0, 3));
        t.Fish.FishCountUI_Set();
        Data.fishCoin = balance;
        t.Game.DisplayTextPanel.Requested.Clear();
        int cars = t.ShownCars().Count();

        t.Fish.InsertNewEgg();

        Assert.Equal(3, Data.eggCountNow);
        Assert.Equal(cars, t.ShownCars().Count());
        Assert.Equal(hint ? new[] { 1 } : Array.Empty<int>(), t.Game.DisplayTextPanel.Requested);
    }

    [Fact]
    public void A_two_level_range_alternates_strictly()
    {
        using var t = TestGame.Launch();
        Data.fishcountLimit = 100;
        Data.eggToFishLevel_Down = 0;
        Data.eggToFishLevel_Up = 1;
        var levels = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // Every box spends a charge, so the stock is topped up each round to keep it from
            // running out.
            Data.eggCountNow = 5;
            t.Fish.InsertNewEgg();
            levels.Add(t.Fish.randomFishLevel);
        }
        for (int i = 1; i < levels.Count; i++) Assert.NotEqual(levels[i - 1], levels[i]);
        // Skips the six cars from the launch; the rest are expected in the order in which they
        // were dropped.
        Assert.Equal(levels, t.ShownCars().Skip(6).Select(c => c.fishLevel));
    }

    [Fact]
    public void A_one_level_range_always_gives_that_level()
    {
        using var t = TestGame.Launch();
        Data.fishcountLimit = 100;
        Data.eggToFishLevel_Down = Data.eggToFishLevel_Up = 4;
        // Raised to the level of the boxes, so that their cars are not new records.
        Data.fishLevel = 4;
        for (int i = 0; i < 4; i++) { Data.eggCountNow = 5; t.Fish.InsertNewEgg(); }
        Assert.All(t.ShownCars().Skip(6), c => Assert.Equal(4, c.fishLevel));
        // With a single level there is nothing to alternate, and the remembered last level stays
        // at -1.
        Assert.Equal(-1, t.Fish.randomFishLevel_Last);
    }

    [Fact]
    public void A_shown_box_object_opens_into_a_car_after_two_seconds()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var box = t.Fish.FishEggList[0];
        // Starts in the air, so that the lower height checked after 1.9 s shows the box falling
        // while it waits.
        box.position = new Vector3(10, 5, 0);
        box.SetActive(true);
        t.Step(1.9f);
        Assert.True(box.activeSelf);
        Assert.Empty(t.ShownCars());
        Assert.True(box.position.Y < 5);
        t.Step(0.2f);
        Assert.False(box.activeSelf);
        var car = Assert.Single(t.ShownCars());
        Assert.Equal(0, car.fishLevel);
        Assert.Contains("EggToButterfly", t.Sounds);
    }

    [Fact]
    public void The_box_button_looks_empty_without_a_charge_and_ready_with_one()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        var face = t.Fish.EggButtonImg!;
        Assert.Equal(t.Fish.EggReadyColor, face.color);
        // Spends the three charges present at launch, which must change the colour of the button.
        for (int i = 0; i < 3; i++) t.Fish.InsertNewEgg();
        Assert.Equal(0, Data.eggCountNow);
        Assert.Equal(t.Fish.EggEmptyColor, face.color);
        // One charge takes 6 s, so 10 s is a comfortable limit.
        Assert.True(t.StepUntil(() => Data.eggCountNow == 1, 10f));
        Assert.Equal(t.Fish.EggReadyColor, face.color);
    }

    [Fact]
    public void A_box_with_a_full_track_flashes_the_car_counter()
    {
        using var t = TestGame.Launch();
        // The track is full right after launch, which this test depends on.
        Assert.Equal(Data.fishcountLimit, Data.fishCountNow);
        int charges = Data.eggCountNow;
        t.TapScreen(t.ScreenCenterOf(t.Game.Hud.BoxButton.gameObject));
        Assert.Equal(charges, Data.eggCountNow);
        Assert.True(t.Fish.FishCountFlash!.Playing);
    }
}
