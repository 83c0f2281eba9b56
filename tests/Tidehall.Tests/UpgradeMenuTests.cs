/*
 * Drives the upgrade menu of a running headless game and checks prices, caps, locks, layout and
 * saving against the static values in Data. A test launches a game with its cars parked, writes
 * the balance and levels it needs into Data, and then opens or refreshes the menu, because the
 * rows are drawn from Data at that moment. Purchases go either through taps at a button's place on
 * the screen, which also proves that the button can be reached, or straight through the row's
 * click handler, which also works where no button is showing. Results are read back from Data,
 * from the row's texts and images, and from the recorded sounds and settings.
 */
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class UpgradeMenuTests
{
    private static Laboratory_Menu Menu(TestGame t) => t.Game.Laboratory_Menu;

    /// <summary>
    /// Attribute arguments must be constants, so the theories name a row by text and look it up
    /// here in the menu of the game just launched. An unknown name throws instead of testing the
    /// wrong row.
    /// </summary>
    private static LaboratoryItem Row(Laboratory_Menu m, string name) => name switch
    {
        "Double" => m.FishCoin_Double,
        "Reward" => m.FishCoin_Reward,
        "TrackSize" => m.Fish_MaxCount,
        "CoinTime" => m.FishCoin_Time,
        "AutoTime" => m.Auto_Time,
        "BoxCount" => m.FishEgg_MaxCount,
        "BoxTime" => m.FishEgg_Time,
        "BoxMax" => m.FishLevel_Max,
        "BoxMin" => m.FishLevel_Min,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The three row states are told apart by which of the button and its two cover images is
    /// active. Open says nothing about the balance: a new game has 100 coins, yet its rows priced
    /// at 200 are open.
    /// </summary>
    private static bool IsOpen(LaboratoryItem r) =>
        r.UpgradeBtn.activeSelf && !r.DisableBtnImage.gameObject.activeSelf && !r.FullBtnImage.gameObject.activeSelf;

    /// <summary>
    /// Locked means a further step exists but its condition on the levels is not met yet, so the
    /// row still shows its "a -&gt; b" text.
    /// </summary>
    private static bool IsLocked(LaboratoryItem r) =>
        !r.UpgradeBtn.activeSelf && r.DisableBtnImage.gameObject.activeSelf && !r.FullBtnImage.gameObject.activeSelf;

    /// <summary>
    /// The disable image is not looked at here, so a row counts as full whether or not that image
    /// is active beneath the full one.
    /// </summary>
    private static bool IsFull(LaboratoryItem r) => !r.UpgradeBtn.activeSelf && r.FullBtnImage.gameObject.activeSelf;

    /// <summary>A game with every car parked, so no income moves the balance during a test.</summary>
    private static TestGame QuietGame(int width = 1280, int height = 720)
    {
        // The screen size is set after the launch, so positions worked out later by UiProbe use
        // the size given here. The landscape default leaves the last row outside the list's view,
        // while 720 by 1280 shows every row.
        var t = TestGame.Launch();
        t.Platform.ScreenWidth = width;
        t.Platform.ScreenHeight = height;
        foreach (var car in t.Fish.LevelFish_List) car.SetActive(false);
        return t;
    }

    /// <summary>
    /// The expected values show the switch of currency. At limit 10 the price is 700 coins, shown
    /// as it is. At limit 26 the label reads 850 with the gem icon, while 850 * 10000 = 8500000
    /// coins are charged.
    /// </summary>
    [Theory]
    [InlineData(9, "372", "coin", 372)]
    [InlineData(10, "700", "coin", 700)]
    [InlineData(15, "1", "gem", 10000)]
    [InlineData(26, "850", "gem", 8500000)]
    [InlineData(27, "935", "gem", 9350000)]
    public void Track_size_price_follows_both_curves_and_the_factor_switch(int limit, string shown, string sprite, int charged)
    {
        using var t = QuietGame();
        Data.fishcountLimit = limit;
        var m = Menu(t);
        // Refreshes this one row without opening the menu, which is enough for its price, icon and
        // text to follow the new limit.
        m.Fish_MaxCount_Set();
        Assert.Equal(shown, m.Fish_MaxCount.UpgradeBtnValueText.text);
        Assert.Equal(sprite, m.Fish_MaxCount.UpgradeBtnValueImg.sprite!.name);
        Assert.Equal(charged, m.Fish_MaxCount.CoinValue);
        Assert.Equal($"{limit} -> {limit + 1}", m.Fish_MaxCount.ContentText.text);
    }

    /// <summary>
    /// From 10000 up the price is divided by 10000 and rounded, and the charge follows the rounded
    /// label: 25000 gives 2.5, shown as 2 and charged as 20000, while 35000 gives 3.5, shown as 4
    /// and charged as 40000. Below 10000 the fraction is dropped, so 9999.9 stays a coin price of
    /// 9999 and does not become one gem.
    /// </summary>
    [Theory]
    [InlineData(25000f, "2", 20000)]
    [InlineData(35000f, "4", 40000)]
    [InlineData(9999.9f, "9999", 9999)]
    [InlineData(10000f, "1", 10000)]
    public void Gem_prices_round_half_to_even_and_coin_prices_truncate(float value, string shown, int charged)
    {
        using var t = QuietGame();
        var m = Menu(t);
        // With 0 as the second argument the value comes through unscaled, so only the rounding is
        // under test.
        m.CoinValueByLevel_Set(value, 0, 3f, m.Fish_MaxCount);
        Assert.Equal(shown, m.Fish_MaxCount.UpgradeBtnValueText.text);
        Assert.Equal(charged, m.Fish_MaxCount.CoinValue);
    }

    [Fact]
    public void A_new_game_shows_the_first_step_of_every_row()
    {
        using var t = QuietGame();
        var m = Menu(t);
        m.LaboratoryMenuActive();
        Assert.True(m.ActiveStateGet());
        Assert.Equal("0", m.MainLevelText.text);
        (string row, string content, int price)[] expected =
        {
            ("TrackSize", "6 -> 7", 200), ("CoinTime", "6.0 -> 5.8", 200), ("AutoTime", "25.0 -> 24.7", 200),
            ("BoxCount", "6 -> 7", 200), ("BoxTime", "6.0 -> 5.8", 200), ("BoxMax", "0 -> 1", 1000), ("BoxMin", "0 -> 1", 2500),
        };
        // CoinValue is what a purchase takes and the label is what the player reads. All these
        // prices are below 10000, so both must be the same number beside the coin icon.
        foreach (var (name, content, price) in expected)
        {
            var r = Row(m, name);
            Assert.Equal(content, r.ContentText.text);
            Assert.Equal(price, r.CoinValue);
            Assert.Equal(price.ToString(), r.UpgradeBtnValueText.text);
            Assert.Equal("coin", r.UpgradeBtnValueImg.sprite!.name);
        }
        foreach (var name in new[] { "TrackSize", "CoinTime", "AutoTime", "BoxCount", "BoxTime" }) Assert.True(IsOpen(Row(m, name)), name);
        // The best level is too low for either box level.
        Assert.True(IsLocked(m.FishLevel_Max));
        Assert.True(IsLocked(m.FishLevel_Min));
    }

    /// <summary>
    /// The purchase counts follow from the start value, the step and the cap: 6.0 to 2.0 in steps
    /// of 0.2 is 20 purchases, 25.0 to 10.0 in steps of 0.3 is 50, and a track size from 6 to 35 is
    /// 29.
    /// </summary>
    [Theory]
    [InlineData("CoinTime", 20, "2.0")]
    [InlineData("AutoTime", 50, "10.0")]
    [InlineData("BoxTime", 25, "1.0")]
    [InlineData("TrackSize", 29, "35")]
    [InlineData("BoxCount", 44, "50")]
    [InlineData("BoxMax", 77, "77")]
    [InlineData("BoxMin", 71, "71")]
    public void Buying_a_row_by_taps_until_its_cap_stores_the_exact_cap(string rowName, int purchases, string capText)
    {
        using var t = QuietGame(720, 1280);
        // A best level of 88 is high enough for the box maximum to climb to its cap of 77 without
        // being locked on the way.
        Data.fishLevel = 88;
        // The minimum can only be bought while it is at least seven below the maximum. Its last
        // step goes from 70 to 71, which needs a maximum of 77.
        if (rowName == "BoxMin") Data.eggToFishLevel_Up = 77;
        Data.fishCoin = 1_000_000_000_000_000L;
        var m = Menu(t);
        m.LaboratoryMenuActive();
        var row = Row(m, rowName);
        for (int i = 0; i < purchases; i++)
        {
            Assert.True(IsOpen(row), $"purchase {i + 1}");
            // Checked before each tap, so that a covered or scrolled-away button is reported as
            // such and not as a refused purchase.
            Assert.True(UiProbe.Reachable(t, row.UpgradeBtn), $"purchase {i + 1}");
            long before = Data.fishCoin;
            // The price has to be read before the tap, because the purchase redraws the row with
            // the price of its next step.
            long price = row.CoinValue;
            UiProbe.Tap(t, row.UpgradeBtn);
            Assert.Equal(before - price, Data.fishCoin);
        }
        Assert.True(IsFull(row));
        Assert.Equal(capText, row.ContentText.text);
        // The intervals are compared exactly, without a tolerance. Repeated float steps of 0.2 or
        // 0.3 need not land on the cap, so these checks hold only if the cap itself is stored at
        // the end.
        switch (rowName)
        {
            case "CoinTime": Assert.Equal(2.0f, Data.fishCoinCreateTime); break;
            case "AutoTime": Assert.Equal(10.0f, Data.AutoCreateTime); break;
            case "BoxTime": Assert.Equal(1.0f, Data.eggTimeGap); break;
            case "TrackSize": Assert.Equal(35, Data.fishcountLimit); break;
            case "BoxCount": Assert.Equal(50, Data.eggcountLimit); break;
            case "BoxMax": Assert.Equal(77, Data.eggToFishLevel_Up); break;
            case "BoxMin": Assert.Equal(71, Data.eggToFishLevel_Down); break;
        }
        // A full row has no button to press, and calling its handler buys nothing.
        long coins = Data.fishCoin;
        // The handlers are called directly because the button of a full row is inactive and cannot
        // be tapped. The last arm stands for BoxMin.
        var handler = rowName switch
        {
            "CoinTime" => (Action)m.FishCoin_Time_OnClick, "AutoTime" => m.Auto_Time_OnClick, "BoxTime" => m.FishEgg_Time_OnClick,
            "TrackSize" => m.Fish_MaxCount_OnClick, "BoxCount" => m.FishEgg_MaxCount_OnClick,
            "BoxMax" => m.FishLevel_Max_OnClick, _ => m.FishLevel_Min_OnClick,
        };
        handler();
        Assert.Equal(coins, Data.fishCoin);
    }

    [Fact]
    public void A_refresh_replaces_a_drifted_interval_with_the_exact_cap()
    {
        using var t = QuietGame();
        var m = Menu(t);
        // Two values lie just above their cap and one just below, so the refresh has to correct
        // drift in both directions. Opening the menu is what triggers it, with no purchase made.
        Data.fishCoinCreateTime = 2.0000012f;
        Data.AutoCreateTime = 9.999996f;
        Data.eggTimeGap = 1.0000007f;
        m.LaboratoryMenuActive();
        Assert.Equal(2.0f, Data.fishCoinCreateTime);
        Assert.Equal(10.0f, Data.AutoCreateTime);
        Assert.Equal(1.0f, Data.eggTimeGap);
        Assert.Equal("2.0", m.FishCoin_Time.ContentText.text);
        Assert.Equal("10.0", m.Auto_Time.ContentText.text);
        Assert.Equal("1.0", m.FishEgg_Time.ContentText.text);
        Assert.True(IsFull(m.FishCoin_Time) && IsFull(m.Auto_Time) && IsFull(m.FishEgg_Time));
    }

    /// <summary>
    /// The highest maximum that can be bought depends on the best level: it ends 6 below for best
    /// levels 10 and 69, but 7 below for 70 and 80. That is why 69 and 70 both end at 63.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(69, 63)]
    [InlineData(70, 63)]
    [InlineData(80, 73)]
    public void The_box_maximum_stays_below_the_best_level(int bestLevel, int maxReached)
    {
        using var t = QuietGame();
        Data.fishLevel = bestLevel;
        Data.fishCoin = 1_000_000_000_000_000L;
        var m = Menu(t);
        m.LaboratoryMenuActive();
        // 100 calls are more than any of these cases can use, so the loop always runs into the
        // lock and the surplus calls must change nothing.
        for (int i = 0; i < 100; i++) m.FishLevel_Max_OnClick();
        Assert.Equal(maxReached, Data.eggToFishLevel_Up);
        Assert.True(IsLocked(m.FishLevel_Max));
        Assert.Equal($"{maxReached} -> {maxReached + 1}", m.FishLevel_Max.ContentText.text);
    }

    [Fact]
    public void The_box_minimum_is_bought_only_while_seven_below_the_maximum()
    {
        using var t = QuietGame();
        Data.fishLevel = 40;
        Data.eggToFishLevel_Up = 20;
        Data.fishCoin = 1_000_000_000_000L;
        var m = Menu(t);
        m.LaboratoryMenuActive();
        // Only 14 of the 30 calls buy. At 13 the gap to 20 is still 7, so the step to 14 is
        // allowed, and at 14 the gap is 6 and the row locks.
        for (int i = 0; i < 30; i++) m.FishLevel_Min_OnClick();
        Assert.Equal(14, Data.eggToFishLevel_Down);
        Assert.True(IsLocked(m.FishLevel_Min));
        // Raising the maximum unlocks the minimum again: row 8 refreshes row 9.
        m.FishLevel_Max_OnClick();
        Assert.Equal(21, Data.eggToFishLevel_Up);
        Assert.True(IsOpen(m.FishLevel_Min));
    }

    [Fact]
    public void Too_few_coins_make_a_tap_do_nothing()
    {
        using var t = QuietGame();
        var m = Menu(t);
        m.LaboratoryMenuActive();
        // The first step costs 200 and a new game holds 100, so the open button is pressed but the
        // purchase is refused without a sound.
        Assert.Equal(100, Data.fishCoin);
        int sounds = t.Platform.RecordedAudio.OneShots.Count;
        UiProbe.Tap(t, m.Fish_MaxCount.UpgradeBtn);
        Assert.Equal(100, Data.fishCoin);
        Assert.Equal(6, Data.fishcountLimit);
        Assert.Equal(sounds, t.Platform.RecordedAudio.OneShots.Count);
    }

    [Fact]
    public void A_purchase_plays_the_button_sound_and_redraws_balance_and_counters()
    {
        // Portrait: the whole list fits without scrolling.
        using var t = QuietGame(720, 1280);
        Data.fishCoin = 1000;
        var m = Menu(t);
        m.LaboratoryMenuActive();
        int sounds = t.Platform.RecordedAudio.OneShots.Count;
        UiProbe.Tap(t, m.Fish_MaxCount.UpgradeBtn);
        UiProbe.Tap(t, m.FishEgg_MaxCount.UpgradeBtn);
        // Two first steps at 200 each leave 1000 - 400 = 600. The balance text and both counters
        // must show the new values without the menu being closed, and each purchase adds one
        // sound.
        Assert.Equal(600, Data.fishCoin);
        Assert.Equal("600", t.Fish.FishCoinTextUIList[0].text);
        Assert.EndsWith("/ 7", t.Fish.FishCountTxt.text);
        Assert.EndsWith("/7", t.Fish.EggCountTxt.text);
        Assert.Equal(sounds + 2, t.Platform.RecordedAudio.OneShots.Count);
        Assert.Equal("7 -> 8", m.Fish_MaxCount.ContentText.text);
    }

    [Fact]
    public void Reaching_a_track_size_of_20_frames_the_large_track_once()
    {
        using var t = QuietGame();
        // One below the threshold, so a single purchase brings the limit to 20 and swaps the two
        // track maps.
        Data.fishcountLimit = 19;
        Data.fishCoin = 1_000_000_000L;
        var m = Menu(t);
        m.LaboratoryMenuActive();
        Assert.True(t.Fish.LoadMap_00.activeSelf);
        UiProbe.Tap(t, m.Fish_MaxCount.UpgradeBtn);
        Assert.Equal(20, Data.fishcountLimit);
        Assert.False(t.Fish.LoadMap_00.activeSelf);
        Assert.True(t.Fish.LoadMap_01.activeSelf);
        Assert.All(t.Fish.LevelFishMove_List, car => Assert.True(car.SkyCheck));
        var cameraAt = t.Game.Camera.gameObject.position;

        // Clearing the flags makes a second switch visible: if the purchase from 20 to 21 framed
        // the track again, the flags would be set once more and the camera could move.
        foreach (var car in t.Fish.LevelFishMove_List) car.SkyCheck = false;
        UiProbe.Tap(t, m.Fish_MaxCount.UpgradeBtn);
        Assert.Equal(21, Data.fishcountLimit);
        Assert.All(t.Fish.LevelFishMove_List, car => Assert.False(car.SkyCheck));
        Assert.Equal(cameraAt, t.Game.Camera.gameObject.position);
    }

    [Fact]
    public void The_list_scrolls_to_reach_the_last_row_and_opens_at_the_top_again()
    {
        using var t = QuietGame();
        Data.fishLevel = 30;
        // A maximum of 10 is at least seven above the minimum of 0, so the last row is open. Its
        // button fails the reach test only because of where the list stands.
        Data.eggToFishLevel_Up = 10;
        Data.fishCoin = 1_000_000L;
        var m = Menu(t);
        m.LaboratoryMenuActive();
        var minButton = m.FishLevel_Min.UpgradeBtn;
        Assert.True(IsOpen(m.FishLevel_Min));
        Assert.False(UiProbe.Reachable(t, minButton));
        // Position 0 is the bottom of the list and 1 is the top. Opening the menu again must put
        // it back to 1, whatever it was when the menu closed.
        m.ScrollViewScrollRect.verticalNormalizedPosition = 0;
        Assert.True(UiProbe.Reachable(t, minButton));
        UiProbe.Tap(t, minButton);
        Assert.Equal(1, Data.eggToFishLevel_Down);

        UiProbe.Tap(t, m.LaboratoryMenuPanel.Find("Close Button")!);
        Assert.False(m.ActiveStateGet());
        m.LaboratoryMenuActive();
        Assert.Equal(1f, m.ScrollViewScrollRect.verticalNormalizedPosition);
        Assert.True(UiProbe.Reachable(t, m.FishCoin_Double.UpgradeBtn));
    }

    [Fact]
    public void Closing_the_menu_saves_the_upgrades()
    {
        using var t = QuietGame();
        Data.fishCoin = 1000;
        var m = Menu(t);
        m.LaboratoryMenuActive();
        UiProbe.Tap(t, m.FishCoin_Time.UpgradeBtn);
        // Counted after the purchase, so the one extra flush can only come from closing the menu.
        int flushes = t.Platform.Settings.FlushCount;
        UiProbe.Tap(t, m.LaboratoryMenuPanel.Find("Close Button")!);
        Assert.False(m.ActiveStateGet());
        Assert.Equal(flushes + 1, t.Platform.Settings.FlushCount);
        // Reads the stored record itself and not Data, so the check covers what a later start
        // would load: 6.0 - 0.2 = 5.8 and 1000 - 200 = 800.
        var saved = JsonDataClass.FromJson(t.StoredRecord!);
        Assert.Equal(5.8f, saved.fishCoinCreateTime);
        Assert.Equal(800, saved.fishCoin);
    }

    [Fact]
    public void The_open_menu_takes_presses_away_from_the_track()
    {
        using var t = QuietGame();
        t.Game.Laboratory_Menu.LaboratoryMenuActive();
        var centre = new System.Numerics.Vector2(640, 360);
        // The point is the middle of the 1280 by 720 screen. A hit there means a UI element takes
        // the press.
        Assert.NotNull(t.Game.Scene.EventSystem.HitTest(centre));
    }

    [Fact]
    public void Price_icons_and_the_purchase_sound_come_from_the_hub()
    {
        using var t = QuietGame();
        var hub = t.Game.UI_Control;
        // Fresh sprites are put into the hub before the menu opens, and the checks compare
        // identity, so a row that found its icon elsewhere would fail even with an equal picture.
        hub.Coin5Img = new Sprite("hub coin");
        hub.Gem5Img = new Sprite("hub gem");
        Data.fishCoin = 1000;
        var m = Menu(t);
        m.LaboratoryMenuActive();
        Assert.Same(hub.Coin5Img, m.Fish_MaxCount.UpgradeBtnValueImg.sprite);
        m.CoinValueByLevel_Set(20000f, 0, 1f, m.Fish_MaxCount);
        Assert.Same(hub.Gem5Img, m.Fish_MaxCount.UpgradeBtnValueImg.sprite);

        var shots = t.Platform.RecordedAudio.OneShots;
        // Emptied so that the list afterwards holds exactly the sounds of this one purchase.
        shots.Clear();
        UiProbe.Tap(t, m.FishCoin_Time.UpgradeBtn);
        Assert.Equal(800, Data.fishCoin);
        Assert.Equal(new[] { ("FishCatchSound", 1f) }, shots);
    }

    [Fact]
    public void The_rows_are_stacked_in_the_scroll_views_content()
    {
        using var t = QuietGame();
        var m = Menu(t);
        m.LaboratoryMenuActive();
        var view = m.ScrollViewScrollRect;
        var rows = new[] { m.FishCoin_Double, m.FishCoin_Reward, m.Fish_MaxCount, m.FishCoin_Time, m.Auto_Time,
            m.FishEgg_MaxCount, m.FishEgg_Time, m.FishLevel_Max, m.FishLevel_Min };
        // Y grows downwards. There is one gap above each row and one more below the last, so row i
        // starts at Gap + i * (Height + Gap) under the content's top, and nine rows need 9 *
        // (Height + Gap) + Gap in all.
        const float Gap = Tidehall.Scene.UpgradeMenuBuilder.RowSpacing, Height = Tidehall.Scene.UpgradeMenuBuilder.RowHeight;
        float top = UiSpace.RectOf(view.content).Y;
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Same(view.content, rows[i].gameObject.Parent);
            var r = UiSpace.RectOf(rows[i].gameObject);
            Assert.Equal(top + Gap + i * (Height + Gap), r.Y, 3);
            Assert.Equal(Height, r.Height, 3);
        }
        Assert.Equal(rows.Length * (Height + Gap) + Gap, view.content.Rect!.sizeDelta.Y, 3);
        // On the landscape screen the content must be taller than its view, or there would be
        // nothing to scroll.
        Assert.True(view.ScrollRange() > 0);
    }
}
