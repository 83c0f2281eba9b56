/*
 * Tests the car shop: which rows it lists, how it prices them, and buying and removing cars. The
 * shop holds one row per level, and Data.fishLevel decides which rows show and whether sell mode
 * is on. OpenWithBestLevel goes through the main menu as a player would, while Afford provides
 * room and coins. Row prices come from FishEachCoinValue_List through CoinValue_Set, so a test
 * that changes the list calls it again.
 */
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Track;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class CarShopTests
{
    private static FishShop_Menu Shop(TestGame t) => t.Game.FishShop_Menu;

    /// <summary>
    /// The level is set before the shop opens, so that the rows are laid out for it.
    /// </summary>
    private static void OpenWithBestLevel(TestGame t, int level)
    {
        Data.fishLevel = level;
        UiProbe.Tap(t, t.Game.UI_Control.MainMenuAppearBtn.gameObject);
        UiProbe.Tap(t, t.Game.UI_Control.Main_Menu.Find("Car Shop Button")!);
        Assert.True(Shop(t).ActiveStateGet());
    }

    /// <summary>Room on the track and coins to spare.</summary>
    private static void Afford(TestGame t, int limit = 12, long coins = 10_000_000)
    {
        Data.fishcountLimit = limit;
        Data.fishCoin = coins;
        // Brings the car counter in line with the limit set above.
        t.Fish.FishCountUI_Set();
    }

    [Fact]
    public void Every_level_gets_one_row_with_a_still_untouchable_model_of_its_car()
    {
        using var t = TestGame.Launch();
        var shop = Shop(t);
        Assert.Equal(89, shop.FishShopItem_Class_List.Count);
        // The panel has one more child than there are rows; it comes last and stays visible even
        // when no row is shown.
        Assert.Equal(90, shop.FishShopPanel.Children.Count);
        for (int level = 0; level < 89; level++)
        {
            var row = shop.FishShopItem_Class_List[level];
            Assert.Same(shop.FishShopItem_Object_List[level], row.gameObject);
            Assert.Equal(level.ToString(), row.LevelText.text);
            Assert.Equal(level % 2 == 1 ? shop.CubeImg_1 : shop.CubeImg_0, row.CubeImage.sprite);
            // The model is the one child without a Rect, which sets it apart from the interface
            // elements in the row.
            var model = Assert.Single(row.FishBack.gameObject.Children, c => c.Rect == null);
            // Without these two components the model cannot drive off or be touched like a car on
            // the track.
            Assert.Null(model.GetComponent<FishMove>());
            Assert.Null(model.GetComponent<BoxCollider>());
            Assert.NotNull(model.GetComponent<MeshRenderer>());
            Assert.Equal(-100f, model.localPosition.Z);
        }
        Assert.NotNull(shop.FishShopItem_Class_List[0].FishBack.gameObject.GetComponent<UiModelView>());
    }

    [Fact]
    public void A_model_is_scaled_to_be_095_units_long()
    {
        using var t = TestGame.Launch();
        foreach (int level in new[] { 0, 30, 60 })
        {
            var model = Assert.Single(Shop(t).FishShopItem_Class_List[level].FishBack.gameObject.Children, c => c.Rect == null);
            // The scale is 0.95 divided by the length of the car: one 3.8 units long is scaled by
            // 0.25.
            Assert.Equal(0.95f, Scene.CarModels.ColliderSize(level).Z * model.localScale.Z, 3);
        }
    }

    /// <summary>
    /// The shop shows best - 6 rows, never fewer than 0 and at most 77: 7 gives 1, 30 gives 24, 83
    /// and 87 both give 77. The top level 88 shows all 89 rows and turns on sell mode.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(6, 0, false)]
    [InlineData(7, 1, false)]
    [InlineData(30, 24, false)]
    [InlineData(83, 77, false)]
    [InlineData(87, 77, false)]
    [InlineData(88, 89, true)]
    public void The_rows_shown_follow_the_best_level(int best, int shown, bool sellMode)
    {
        using var t = TestGame.Launch();
        OpenWithBestLevel(t, best);
        var rows = Shop(t).FishShopItem_Object_List;
        for (int i = 0; i < rows.Count; i++) Assert.Equal(i < shown, rows[i].activeSelf);
        Assert.Equal(sellMode, Shop(t).SellMagImg.activeSelf);
        Assert.True(Shop(t).FishShopPanel.Children[^1].activeSelf);
    }

    /// <summary>
    /// The price is the coin value times 1000. From 10000 on it is cut down to whole gems of 10000
    /// coins, and the charge follows: 19 means 19000, shown as 1 gem and charged as 10000.
    /// </summary>
    [Theory]
    [InlineData(5, "coin", "5000", 5000)]
    [InlineData(9, "coin", "9000", 9000)]
    [InlineData(10, "gem", "1", 10000)]
    [InlineData(12, "gem", "1", 10000)]
    [InlineData(19, "gem", "1", 10000)]
    [InlineData(25, "gem", "2", 20000)]
    public void A_price_below_ten_thousand_is_coins_and_above_is_whole_gems_truncated(int coinValue, string icon, string shown, int charged)
    {
        using var t = TestGame.Launch();
        var row = Shop(t).FishShopItem_Class_List[3];
        t.Fish.FishEachCoinValue_List[3] = coinValue;
        Shop(t).CoinValue_Set(3, row);
        Assert.Equal(icon, row.CoinImg.sprite!.name);
        Assert.Equal(shown, row.CoinText.text);
        Assert.Equal(charged, row.CoinValue);
    }

    [Fact]
    public void Buying_puts_a_car_of_the_row_on_the_track_and_charges_the_price()
    {
        using var t = TestGame.Launch();
        Afford(t);
        OpenWithBestLevel(t, 20);
        var row = Shop(t).FishShopItem_Class_List[3];
        long before = Data.fishCoin;
        UiProbe.Tap(t, row.UpBtn.gameObject);
        Assert.Equal(before - row.CoinValue, Data.fishCoin);
        // Six cars from the launch plus the one bought.
        Assert.Equal(7, Data.fishCountNow);
        Assert.Single(t.ShownCars(), c => c.fishLevel == 3);
        Assert.Equal("1", row.CountText.text);
        // Buying a car below the best level leaves the record alone.
        Assert.Equal(20, Data.fishLevel);
    }

    /// <summary>
    /// The first case has coins but a full track, the second has room but no coins.
    /// </summary>
    [Theory]
    [InlineData(6, 10_000_000)]
    [InlineData(12, 0)]
    public void Buying_with_a_full_track_or_too_few_coins_does_nothing(int limit, long coins)
    {
        using var t = TestGame.Launch();
        Afford(t, limit, coins);
        OpenWithBestLevel(t, 20);
        var row = Shop(t).FishShopItem_Class_List[3];
        // Makes sure that the full track, and not the price, is what stops the purchase.
        if (coins > 0) Assert.True(Data.fishCoin >= row.CoinValue);
        int sounds = t.Platform.RecordedAudio.OneShots.Count;
        UiProbe.Tap(t, row.UpBtn.gameObject);
        Assert.Equal(coins, Data.fishCoin);
        Assert.Equal(6, t.ShownCars().Count());
        Assert.Equal(sounds, t.Platform.RecordedAudio.OneShots.Count);
    }

    /// <summary>
    /// In sell mode the refund is two thirds of 10000, cut to 6666. At level 20 the car can still
    /// be removed, but nothing is paid back.
    /// </summary>
    [Theory]
    [InlineData(88, 6666)]
    [InlineData(20, 0)]
    public void Removing_takes_one_car_off_and_refunds_two_thirds_only_in_sell_mode(int best, long refund)
    {
        using var t = TestGame.Launch();
        // Starting from no coins, the balance afterwards is the refund itself.
        Afford(t, coins: 0);
        // Lifts the box minimum above level 1, so the remove button shows for that row even
        // outside sell mode.
        Data.eggToFishLevel_Down = 5;
        t.Fish.FishEachCoinValue_List[1] = 10;
        // The changed coin value reaches the row only through this call; 10 becomes a price of
        // 10000.
        Shop(t).CoinValue_Set(1, Shop(t).FishShopItem_Class_List[1]);
        t.Fish.LevelFishInsert_Random(1, false, false);
        t.Fish.LevelFishInsert_Random(1, false, false);
        t.Game.Boast_Menu.ColseBtn_OnClick(); // the first level-1 car is a new record and shows itself off
        OpenWithBestLevel(t, best);
        var row = Shop(t).FishShopItem_Class_List[1];
        Assert.Equal(10000, row.CoinValue);
        Assert.Equal("2", row.CountText.text);

        UiProbe.Tap(t, row.DownBtn.gameObject);
        Assert.Equal(refund, Data.fishCoin);
        Assert.Single(t.ShownCars(), c => c.fishLevel == 1);
        Assert.Equal("1", row.CountText.text);
        // Six cars from the launch, two added and one removed.
        Assert.Equal(7, Data.fishCountNow);
    }

    [Fact]
    public void Removing_cancels_a_half_made_merge_selection()
    {
        using var t = TestGame.Launch();
        Afford(t);
        // Puts level 0 below the box minimum, which allows its cars to be removed.
        Data.eggToFishLevel_Down = 5;
        var picked = t.ShownCars().First();
        t.Touch(picked);
        Assert.NotNull(t.Fish.catchFish_01_Object);
        Assert.NotNull(picked.BubbleObject);
        OpenWithBestLevel(t, 20);
        // Whichever level 0 car goes, the selection must be dropped, so that no reference to a
        // removed car is left behind.
        Shop(t).DownBtn_OnClick(0);
        Assert.Null(t.Fish.catchFish_01_Object);
        Assert.Null(t.Fish.catchFish_01_FishMove);
        Assert.All(t.ShownCars(), c => Assert.Null(c.BubbleObject));
        Assert.Equal(5, t.ShownCars().Count());
    }

    /// <summary>
    /// The button needs at least one car, and either sell mode or a level below the box minimum.
    /// Level 5 with a minimum of 5 does not qualify. A count of zero is shown as empty text.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3, 5, "", false)]
    [InlineData(2, false, 3, 5, "2", true)]
    [InlineData(2, false, 5, 5, "2", false)]
    [InlineData(1, true, 60, 0, "1", true)]
    [InlineData(0, true, 60, 0, "", false)]
    public void The_remove_button_shows_for_cars_below_the_box_minimum_or_in_sell_mode(
        int count, bool sellMode, int level, int boxMinimum, string text, bool shown)
    {
        using var t = TestGame.Launch();
        Data.eggToFishLevel_Down = boxMinimum;
        var row = Shop(t).FishShopItem_Class_List[level];
        row.CountSet(count, sellMode);
        Assert.Equal(text, row.CountText.text);
        Assert.Equal(shown, row.DownBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Counts_follow_merges_while_the_shop_is_open()
    {
        using var t = TestGame.Launch();
        OpenWithBestLevel(t, 20);
        Assert.Equal("6", Shop(t).FishShopItem_Class_List[0].CountText.text);
        var cars = t.ShownCars().Take(2).ToList();
        // The menu and the shop are hidden so that the touches reach the cars, and the shop is
        // shown again while the merge is still running.
        t.Game.UI_Control.Main_Menu.SetActive(false);
        Shop(t).Panel.SetActive(false);
        t.Touch(cars[0]);
        t.Touch(cars[1]);
        Shop(t).Panel.SetActive(true);
        Assert.True(t.StepUntil(() => t.ShownCars().Any(c => c.fishLevel == 1)));
        // Two of the six level 0 cars became one of level 1, which leaves four.
        Assert.Equal("4", Shop(t).FishShopItem_Class_List[0].CountText.text);
    }

    [Fact]
    public void The_close_button_hides_the_shop_and_saves()
    {
        using var t = TestGame.Launch();
        OpenWithBestLevel(t, 20);
        // Set after the shop has opened, so finding this amount in the stored record shows that it
        // was saved afterwards.
        Data.fishCoin = 777777;
        UiProbe.Tap(t, Shop(t).Panel.Find("Close Button")!);
        Assert.False(Shop(t).ActiveStateGet());
        Assert.Contains("\"fishCoin\":777777", t.StoredRecord);
    }
}
