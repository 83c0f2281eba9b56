/*
 * Checks the popup that carries a reward into the balance. RewardItemValue_Insert starts it, it
 * rises for about two and a half seconds, and its coins are credited when it ends. A pause or quit
 * credits it early, so the save includes it, and it must not pay again afterwards. Finished popups
 * stay in RewardItemValueList and are used again.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Track;

namespace Tidehall.Tests;

public class RewardPopupTests
{
    /// <summary>
    /// The number shown is cut to whole units, while the coins credited are not. Up to 9999 the
    /// unit is one coin, from 10000 it is 10000, and the diamond row counts in 100000000. So
    /// 99999999 shows 9999 rubies, yet pays all 99999999 coins.
    /// </summary>
    [Theory]
    [InlineData(3000, "coinmany", "3000")]
    [InlineData(9999, "coinmany", "9999")]
    [InlineData(10000, "rubymany", "1")]
    [InlineData(250000, "rubymany", "25")]
    [InlineData(99999999, "rubymany", "9999")]
    [InlineData(300000000, "diamondmany", "3")]
    public void A_popup_shows_its_picture_and_number_by_size_and_credits_the_full_amount(int value, string picture, string shown)
    {
        using var t = TestGame.Launch();
        long before = Data.fishCoin;
        t.Game.UI_Control.RewardItemValue_Insert(value);
        var popup = Assert.Single(t.Game.UI_Control.RewardItemValueList);
        var item = popup.GetComponent<RewardItemValue>()!;
        Assert.Equal(picture, item.RewardItemValue_Image.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Equal(shown, item.ValueText.text);
        Assert.Equal(item.ValueText.text, item.ValueText_Back.text);
        Assert.Equal(Scene.AirplaneBuilder.RewardPopupStart, popup.position);
        var screen = t.Game.Camera.WorldToScreenPoint(popup.position, t.Platform.ScreenWidth, t.Platform.ScreenHeight);
        // Margins in pixels keep the popup clear of the window's edges at its start.
        Assert.InRange(screen.X, 100, t.Platform.ScreenWidth - 100);
        Assert.InRange(screen.Y, 150, t.Platform.ScreenHeight - 150);

        t.Step(2.4f);
        // Still unpaid after 2.4 seconds and paid after 2.6, which pins the credit to the end of
        // the rise.
        Assert.Equal(before, Data.fishCoin);
        // 2.4 seconds at 2 units make 4.8; the limit of 4.5 leaves room for uneven steps.
        Assert.True(popup.position.Y > Scene.AirplaneBuilder.RewardPopupStart.Y + 4.5f, "it rises 2 units a second");
        t.Step(0.2f);
        Assert.False(popup.activeSelf);
        Assert.Equal(before + value, Data.fishCoin);
        Assert.Equal(NumberTextOfBalance(before + value), t.Fish.FishCoinTextUIList[0].text);
    }

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(1, 1280, 720)]
    [InlineData(0, 720, 1280)]
    [InlineData(1, 720, 1280)]
    [InlineData(1, 800, 600)]
    public void A_popup_rises_in_view_on_either_track_and_in_any_window_shape(int track, int width, int height)
    {
        using var t = TestGame.Launch();
        t.Platform.ScreenWidth = width;
        t.Platform.ScreenHeight = height;
        t.Game.MainCamera.ViewSetting(track);
        var start = Scene.AirplaneBuilder.RewardPopupStart;
        // The path is straight, so checking the start and the top, 2 units for each second of
        // Life, covers the points between them.
        foreach (var p in new[] { start, start + new Vector3(0, 2 * RewardItemValue.Life, 0) })
        {
            var s = t.Game.Camera.WorldToScreenPoint(p, width, height);
            Assert.InRange(s.X, 0.2f * width, 0.8f * width);
            Assert.InRange(s.Y, 0.15f * height, 0.85f * height);
        }
    }

    /// <summary>
    /// The first balance text holds only the part below 10000, without leading zeros: 13000 gives
    /// 3000 and 20005 gives 5.
    /// </summary>
    private static string NumberTextOfBalance(long coins) => (coins % 10000).ToString();

    [Fact]
    public void Popups_are_pooled_several_rise_at_once_and_a_finished_one_is_reused()
    {
        using var t = TestGame.Launch();
        var ui = t.Game.UI_Control;
        ui.RewardItemValue_Insert(100);
        ui.RewardItemValue_Insert(200);
        Assert.Equal(2, ui.RewardItemValueList.Count(p => p.activeSelf));
        // Outlasts both popups, so the third insert finds free ones: the list stays at two, with
        // one of them active.
        t.Step(3);
        ui.RewardItemValue_Insert(300);
        Assert.Equal(2, ui.RewardItemValueList.Count);
        Assert.Single(ui.RewardItemValueList, p => p.activeSelf);
    }

    public static TheoryData<string> Endings => new() { "pause", "quit" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Coins_of_popups_still_rising_are_in_the_save_of_a_pause_or_quit(string ending)
    {
        using var t = TestGame.Launch();
        Data.fishCoin = 500;
        Data.fishLevel = 2;
        t.Game.UI_Control.RewardItemValue_Insert(3000);
        // The airplane's own popup adds 100 coins, so both kinds are rising when the game is
        // interrupted.
        t.Game.LuckyItem.InsertLuckItemValue();
        // Well short of a popup's life, so neither amount has been paid in the normal way.
        t.Step(0.5f);
        if (ending == "pause") t.Game.Scene.Pause(true);
        else t.Quit();

        var saved = JsonDataClass.FromJson(t.StoredRecord!);
        Assert.Equal(500 + 3000 + 100, saved.fishCoin);
        // The live balance must match the save: 500 + 3000 + 100. Crediting only the saved copy
        // would leave the two apart.
        Assert.Equal(3600, Data.fishCoin);

        // Only a paused game can go on, so only there could a popup pay a second time.
        if (ending == "pause")
        {
            // On return the popups finish rising without paying twice.
            t.Game.Scene.Pause(false);
            t.Step(3);
            Assert.Equal(3600, Data.fishCoin);
            Assert.All(t.Game.UI_Control.RewardItemValueList, p => Assert.False(p.activeSelf));
        }
    }

    [Fact]
    public void Coins_still_rising_when_the_quit_dialog_has_saved_are_saved_at_the_quit()
    {
        using var t = TestGame.Launch();
        t.ClearTrack();
        Data.fishCoin = 10;
        t.Game.UI_Control.RewardItemValue_Insert(3000);
        t.Step(0.5f);
        // The quit dialog's confirm: one save, then the application quits.
        t.Data.DataSaveCheckAndCommand();
        // The save before this has already run and set the game up as finished with saving, yet
        // the quit must still store 10 + 3000 coins.
        Data.FinishSavedCheck = true;
        t.Quit();
        Assert.Equal(3010, JsonDataClass.FromJson(t.StoredRecord!).fishCoin);
    }

    [Fact]
    public void A_popup_credited_at_a_pause_is_not_lost_by_a_relaunch()
    {
        using var t = TestGame.Launch();
        Data.fishCoin = 40;
        t.Game.UI_Control.RewardItemValue_Insert(250000);
        t.Step(1);
        // The pause credits the popup and the quit follows at once, so the relaunch must find 40 +
        // 250000, with the reward neither lost nor doubled.
        t.Game.Scene.Pause(true);
        t.Quit();
        using var again = t.Relaunch();
        Assert.Equal(250040, Data.fishCoin);
    }
}
