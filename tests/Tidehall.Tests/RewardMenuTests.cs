/*
 * Exercises the reward dialog, which has two faces: a coin offer paid after a watched ad, and a
 * review request paid on acceptance. A typical test opens a face with Reward_SetActive, where true
 * means coins, steps one second until presses count, taps a button and compares Data.fishCoin
 * before and after. Payment travels through a rising popup, so the tests step past its life before
 * they trust the balance. Ads, opened addresses, sounds and the clipboard are recorded by the
 * headless platform, which also lets a test make them fail.
 */
using Tidehall.Platform;
using Tidehall.Platform.Ads;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class RewardMenuTests
{
    /// <summary>
    /// Below 10000 the fraction is cut, so 9999.9 pays 9999. From there on the offer is rounded to
    /// whole units of 10000, halves to even: 2.5 gives 2 and 3.5 gives 4. The last row is capped at
    /// 214748 units, the most whose coin amount still fits an int.
    /// </summary>
    [Theory]
    [InlineData(9999.9f, false, 9999, 9999)]
    [InlineData(1000f, false, 1000, 1000)]
    [InlineData(10000f, true, 1, 10000)]
    [InlineData(25000f, true, 2, 20000)]
    [InlineData(35000f, true, 4, 40000)]
    [InlineData(1e12f, true, 214748, 2147480000)]
    public void An_offer_shows_coins_below_10000_else_rubies_rounded_half_to_even(float offer, bool ruby, long shown, int pays)
    {
        Assert.Equal(pays, Reward_Menu.CoinOffer(offer, out bool isRuby, out long number));
        Assert.Equal(ruby, isRuby);
        Assert.Equal(shown, number);
    }

    [Fact]
    public void The_coin_offer_pays_its_amount_through_a_popup_after_a_watched_card()
    {
        using var t = Quiet();
        var menu = t.Game.Reward_Menu;
        menu.Reward_SetActive(true);
        Assert.True(menu.ActiveStateGet());
        Assert.True(menu.Coin_Panel.activeSelf);
        Assert.False(menu.Review_Panel.activeSelf);
        // Asks the game for the offer again, so the text shown and the amount paid are both held
        // to the game's own calculation.
        float offer = t.Fish.MovieRewardCoin_Value_Get(true);
        Assert.Equal("x " + (int)offer, menu.CoinRewardText.text);
        Assert.Equal("coinmany", menu.CoinRewardImg.sprite!.name);
        Assert.Equal("Would you like to see a simple ad and receive a bonus?", menu.CoinAskText.text);

        // Presses made right after opening are absorbed, so the tap has to wait.
        t.Step(1);
        long before = Data.fishCoin;
        // The field holds the label; the button that takes the tap is its parent.
        UiProbe.Tap(t, menu.CoinRewardYesText.gameObject.Parent!);
        Assert.False(menu.ActiveStateGet());
        Assert.Equal(1, t.Platform.ScriptedFallback.ShowCount);
        t.Platform.ScriptedFallback.Complete(ShowResult.Finished);
        t.Step(0.1f);
        // Finishing the card brings up one popup but no coins yet, which the unchanged balance
        // below confirms.
        Assert.Single(t.Game.UI_Control.RewardItemValueList, p => p.activeSelf);
        Assert.Equal(before, Data.fishCoin);
        // Together with the earlier 0.1 this makes 2.7 seconds, past the moment when a popup
        // credits its coins.
        t.Step(2.6f);
        Assert.Equal(before + (int)offer, Data.fishCoin);
    }

    [Fact]
    public void A_card_closed_early_pays_nothing()
    {
        using var t = Quiet();
        var menu = t.Game.Reward_Menu;
        menu.Reward_SetActive(true);
        t.Step(1);
        long before = Data.fishCoin;
        menu.CoinRewardYesBtn_OnClick();
        t.Platform.ScriptedFallback.Complete(ShowResult.Skipped);
        // Longer than a popup's life, so a payment that was merely delayed would be caught too.
        t.Step(3);
        Assert.Equal(before, Data.fishCoin);
        Assert.DoesNotContain(t.Game.UI_Control.RewardItemValueList, p => p.activeSelf);
    }

    [Fact]
    public void Accepting_an_offer_when_the_ad_is_gone_pays_nothing()
    {
        using var t = Quiet();
        var menu = t.Game.Reward_Menu;
        menu.Reward_SetActive(true);
        // The card was ready when the airplane was clicked, and is not by the time the player accepts.
        t.Platform.ScriptedFallback.Ready = false;
        // Both ad sources have to be empty. Loading is made to fail before the new request, so the
        // request cannot bring in another card.
        t.Platform.PrimaryAds.LoadSucceeds = false;
        t.Game.AdMob.CreateAndLoadRewardedAd();
        t.Step(1);
        long before = Data.fishCoin;
        UiProbe.Tap(t, menu.CoinRewardYesText.gameObject.Parent!);
        Assert.False(menu.ActiveStateGet());
        // The dialog closes as usual, but no card is shown and therefore nothing is owed.
        Assert.Equal(0, t.Platform.ScriptedFallback.ShowCount);
        t.Step(3);
        Assert.Equal(before, Data.fishCoin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_either_face_pays_nothing(bool coin)
    {
        using var t = Quiet();
        var menu = t.Game.Reward_Menu;
        long before = Data.fishCoin;
        menu.Reward_SetActive(coin);
        t.Step(1);
        // The two faces have separate close buttons; the one for the review is looked up by its
        // object name.
        var close = coin ? menu.CoinRewardCloseText.gameObject.Parent! : menu.Panel.Find("Close Button")!;
        UiProbe.Tap(t, close);
        Assert.False(menu.ActiveStateGet());
        t.Step(3);
        Assert.Equal(before, Data.fishCoin);
        // Closing is not an answer: the review stays unmarked, so it can be offered again, and no
        // page is opened.
        Assert.Equal(0, Data.ReviewCheck);
        Assert.Empty(t.Platform.RecordedUrls.Opened);
    }

    [Fact]
    public void Presses_in_the_first_moment_after_opening_are_absorbed()
    {
        using var t = Quiet();
        var menu = t.Game.Reward_Menu;
        menu.Reward_SetActive(false);
        // Half a second is still inside the absorbing time, so the first tap must neither close
        // the dialog nor mark the review. After another half second the same tap does both.
        t.Step(0.5f);
        UiProbe.Tap(t, menu.ReviewRewardYesText.gameObject.Parent!);
        Assert.True(menu.ActiveStateGet());
        Assert.Equal(0, Data.ReviewCheck);
        t.Step(0.5f);
        Assert.False(menu.DontClickPanel.activeSelf);
        UiProbe.Tap(t, menu.ReviewRewardYesText.gameObject.Parent!);
        Assert.False(menu.ActiveStateGet());
        Assert.Equal(1, Data.ReviewCheck);
    }

    [Fact]
    public void Accepting_the_review_pays_3000_opens_the_game_page_and_is_never_asked_again()
    {
        using var t = Quiet();
        var menu = t.Game.Reward_Menu;
        Assert.Contains("NewFish", SoundsOf(t, () => menu.Reward_SetActive(false)));
        Assert.True(menu.Review_Panel.activeSelf);
        Assert.False(menu.Coin_Panel.activeSelf);
        Assert.Equal("We will wait for your valued feedback ~", menu.ReviewAskText.text);
        t.Step(1);
        long before = Data.fishCoin;
        UiProbe.Tap(t, menu.ReviewRewardYesText.gameObject.Parent!);
        // Exactly one address is opened, and it is the one that Data holds.
        Assert.Equal(new[] { Data.GooglePlayMarketURL }, t.Platform.RecordedUrls.Opened);
        Assert.StartsWith("https://", Data.GooglePlayMarketURL);
        // The 3000 coins come through a popup as well, so they are counted only after it has
        // ended.
        t.Step(2.6f);
        Assert.Equal(before + 3000, Data.fishCoin);
        // Quitting saves the review mark, which the relaunch has to read back from the record.
        t.Quit();

        using var again = t.Relaunch();
        Assert.Equal(1, Data.ReviewCheck);
        Data.fishLevel = 30;
        var plane = again.Game.LuckyItem;
        // Many rounds, because a single airplane without a review request would not show that the
        // request is gone for good.
        for (int i = 0; i < 300; i++)
        {
            plane.InseartLuckyItem();
            plane.hitCount = 1;
            plane.HitCommand();
            // Both flags are needed: the panel's own flag tells which face is set, not whether the
            // dialog is open.
            Assert.False(again.Game.Reward_Menu.Review_Panel.activeSelf && again.Game.Reward_Menu.ActiveStateGet());
            // Closes whatever this round opened, so the next round starts from a closed dialog.
            again.Game.Reward_Menu.ColseBtn_OnClick();
        }
    }

    /// <summary>A game whose track earns nothing, so every coin counted comes from the dialog.</summary>
    private static TestGame Quiet()
    {
        var t = TestGame.Launch();
        t.ClearTrack();
        return t;
    }

    [Fact]
    public void A_store_app_review_address_opens_the_game_page_on_the_web()
    {
        using var t = Quiet();
        // Set after the launch, because starting the game assigns this address itself. A market
        // address belongs to the store app, so the web page must be opened in its place.
        Data.GooglePlayMarketURL = "market://details?id=com.tidehall.game";
        var menu = t.Game.Reward_Menu;
        menu.Reward_SetActive(false);
        t.Step(1);
        menu.ReviewRewardYesBtn_OnClick();
        Assert.Equal(new[] { Data.GooglePlayURL }, t.Platform.RecordedUrls.Opened);
        // The page did open, so the panel that shows an address for copying has no reason to
        // appear.
        Assert.False(t.Game.UI_Control.UrlFallbackPanel.ActiveStateGet());
    }

    private static List<string> SoundsOf(TestGame t, Action action)
    {
        // Cleared first, so that sounds from the launch are not credited to the action.
        t.Platform.RecordedAudio.OneShots.Clear();
        action();
        return t.Sounds.ToList();
    }

    [Fact]
    public void The_game_page_comes_from_the_settings_when_it_is_a_web_address()
    {
        var root = TestGame.NewRoot();
        var folder = Path.Combine(root, "Tidehall", "data");
        Directory.CreateDirectory(folder);
        var settings = new StoredSettings(Path.Combine(folder, HeadlessPlatform.SettingsFileName));
        settings.SetString(Data.GamePageKey, "https://example.org/tidehall");
        // The game reads the file through its own settings object, so the value must be on disk
        // before the launch.
        settings.Flush();
        using (var t = TestGame.Launch(root: root))
        {
            Assert.Equal("https://example.org/tidehall", Data.GooglePlayMarketURL);
            Assert.Equal("https://example.org/tidehall", Data.GooglePlayURL);
            t.Quit();
        }
        // This is an address but not a web one. The next launch must fall back to the Play page
        // and name the settings key in its log.
        settings.SetString(Data.GamePageKey, "file:///etc/passwd");
        settings.Flush();
        using var bad = TestGame.Launch(root: root);
        Assert.StartsWith("https://play.google.com/", Data.GooglePlayMarketURL);
        Assert.Contains(bad.Platform.RecordedLog.Lines, l => l.Contains(Data.GamePageKey));
    }

    [Fact]
    public void A_page_that_cannot_be_opened_is_shown_with_a_copy_button()
    {
        using var t = TestGame.Launch();
        // Makes opening fail, so the address has to be offered to the player in another way.
        t.Platform.RecordedUrls.Available = false;
        var menu = t.Game.Reward_Menu;
        menu.Reward_SetActive(false);
        t.Step(1);
        UiProbe.Tap(t, menu.ReviewRewardYesText.gameObject.Parent!);
        var panel = t.Game.UI_Control.UrlFallbackPanel;
        Assert.True(panel.ActiveStateGet());
        Assert.Equal(Data.GooglePlayMarketURL, panel.AddressText.text);
        UiProbe.Tap(t, panel.CopyText.gameObject.Parent!);
        Assert.Equal(Data.GooglePlayMarketURL, t.Platform.RecordedClipboard.Text);
        Assert.Equal("Copied", panel.CopyText.text);
        t.Platform.PressKey(Platform.Key.Escape);
        // A key press is handled in a frame, so one frame must pass before the panel can close.
        t.Step(TestGame.Frame);
        Assert.False(panel.ActiveStateGet());
        // The reward is paid all the same.
        Assert.Equal(1, Data.ReviewCheck);
    }

    [Fact]
    public void Refused_addresses_never_reach_the_panel()
    {
        using var t = TestGame.Launch();
        // With opening unavailable, a web address would bring up the panel. Its absence here
        // therefore comes from the refusal of the address itself.
        t.Platform.RecordedUrls.Available = false;
        Assert.False(t.Platform.UrlOpener.Open("market://details?id=x"));
        t.Step(TestGame.Frame);
        Assert.False(t.Game.UI_Control.UrlFallbackPanel.ActiveStateGet());
    }
}
