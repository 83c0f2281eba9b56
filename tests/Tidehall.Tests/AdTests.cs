/*
 * Checks the path of a rewarded ad from readiness, through showing it, to the coins or coin
 * doubling it grants and the open or locked state of the laboratory rows. Each test launches its
 * own game through Game, or through OverlayGame, which swaps the scripted ad services for the
 * overlay ones. Time passes only when a test steps the game, so loading, rewards and closing are
 * observed at chosen moments. The results are read from Data, the menu rows and the counters of
 * the ad services.
 */
using Tidehall.Platform;
using Tidehall.Platform.Ads;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class AdTests
{
    /// <summary>
    /// Seconds to step before a requested primary ad counts as loaded; in these tests it is also
    /// long enough for a replacement ad.
    /// </summary>
    private const float LoadTime = 2f;

    /// <summary>A started game with the ad services set as asked and every car parked (no income).</summary>
    private static TestGame Game(bool primaryLoads = true, bool fallbackReady = false, Action<HeadlessPlatform>? setUp = null)
    {
        // The game is launched unstarted because the first ad is requested during Start, so the
        // load result, the fallback state and any replaced service must be in place before it.
        var t = TestGame.Launch(start: false);
        t.Platform.PrimaryAds.LoadSucceeds = primaryLoads;
        t.Platform.ScriptedFallback.Ready = fallbackReady;
        setUp?.Invoke(t.Platform);
        t.Game.Start();
        // With the cars inactive, a change in Data.fishCoin can be put down to an ad reward.
        foreach (var car in t.Fish.LevelFish_List) car.SetActive(false);
        return t;
    }

    private static AdMob Ads(TestGame t) => t.Game.AdMob;
    private static Laboratory_Menu Menu(TestGame t) => t.Game.Laboratory_Menu;

    /// <summary>
    /// Open and locked each check both the button and the disabled image, so a row showing both or
    /// neither counts as neither open nor locked.
    /// </summary>
    private static bool IsOpen(LaboratoryItem r) => r.UpgradeBtn.activeSelf && !r.DisableBtnImage.gameObject.activeSelf;
    private static bool IsLocked(LaboratoryItem r) => !r.UpgradeBtn.activeSelf && r.DisableBtnImage.gameObject.activeSelf;

    private static void StepBy(TestGame t, float dt, int frames)
    {
        for (int i = 0; i < frames; i++) t.Game.Step(dt);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    [InlineData(false, false, 0)]
    public void Readiness_prefers_a_loaded_primary_ad_then_the_fallback(bool primaryLoads, bool fallbackReady, int expected)
    {
        using var t = Game(primaryLoads, fallbackReady);
        // No time has passed yet, so the primary ad is still loading and the fallback alone
        // decides. With both available the answer is 2 here and becomes 1 after LoadTime.
        Assert.Equal(fallbackReady ? 2 : 0, Ads(t).RewardedVideo_Ready_Check());
        t.Step(LoadTime);
        Assert.Equal(expected, Ads(t).RewardedVideo_Ready_Check());
    }

    [Fact]
    public void Set_up_initialises_the_primary_once_and_loads_one_ad()
    {
        using var t = Game();
        var primary = t.Platform.PrimaryAds;
        // No step has run, so these counts show that initialising, creating the ad and starting
        // its load all happen within Start.
        Assert.Equal(1, primary.InitializeCount);
        Assert.Equal(1, primary.RequestCount);
        Assert.Single(primary.Created);
        Assert.Equal(1, primary.Latest!.LoadCount);
    }

    [Fact]
    public void The_primary_wins_when_both_services_are_ready()
    {
        using var t = Game(primaryLoads: true, fallbackReady: true);
        t.Step(LoadTime);
        Ads(t).RewardedVideo_Show(AdMob.ad_Kind.Laboratory_FishCoin_Double);
        Assert.Equal(1, t.Platform.PrimaryAds.ShowCount);
        Assert.Equal(0, t.Platform.ScriptedFallback.ShowCount);
    }

    [Fact]
    public void A_coin_reward_ad_watched_by_tap_pays_the_shown_amount_once_a_moment_after_the_reward()
    {
        using var t = Game();
        t.Step(LoadTime);
        var m = Menu(t);
        m.LaboratoryMenuActive();
        Assert.True(IsOpen(m.FishCoin_Reward));
        // The amount is kept before the tap, since it is the value the player was shown and the
        // one that must be paid.
        long amount = m.FishCoin_Reward.CoinValue;
        Assert.Equal("+ " + amount, m.FishCoin_Reward.UpgradeBtnValueText.text);
        long before = Data.fishCoin;

        UiProbe.Tap(t, m.FishCoin_Reward.UpgradeBtn);
        var ad = t.Platform.PrimaryAds.Showing;
        Assert.NotNull(ad);
        ad!.EarnReward();
        // Frames of 4 ms are short enough to separate the report from the payment: the first step
        // reports the reward, the balance is still unchanged after the third, and the fourth pays
        // it.
        const float dt = 0.004f;
        StepBy(t, dt, 1);
        Assert.NotNull(ad.RewardReportedAt);
        Assert.Equal(before, Data.fishCoin);
        StepBy(t, dt, 2);
        Assert.Equal(before, Data.fishCoin);
        StepBy(t, dt, 1);
        Assert.Equal(before + amount, Data.fishCoin);
        Assert.True(Data.FishCoin_Reward_CoolTime);
        Assert.True(IsLocked(m.FishCoin_Reward));
        Assert.True(t.Fish.FishCoin_Reward_CoolTime_Progress.gameObject.activeSelf);

        // Closing the ad after the reward pays nothing more and loads the next ad.
        ad.Close();
        t.Step(LoadTime);
        Assert.Equal(before + amount, Data.fishCoin);
        // Two ads in total: the one just watched and the replacement requested after it closed.
        Assert.Equal(2, t.Platform.PrimaryAds.Created.Count);
        Assert.Equal(1, Ads(t).RewardedVideo_Ready_Check());
    }

    [Fact]
    public void A_doubling_ad_from_the_fallback_starts_coin_doubling_and_locks_its_row()
    {
        // The primary load fails, so readiness falls to the fallback and the tap must reach it.
        using var t = Game(primaryLoads: false, fallbackReady: true);
        t.Step(LoadTime);
        var m = Menu(t);
        m.LaboratoryMenuActive();
        Assert.True(IsOpen(m.FishCoin_Double));
        UiProbe.Tap(t, m.FishCoin_Double.UpgradeBtn);
        var fallback = t.Platform.ScriptedFallback;
        Assert.Equal(1, fallback.ShowCount);
        Assert.Equal("rewardedVideo", fallback.LastPlacement);
        fallback.Complete(ShowResult.Finished);
        t.Step(0.1f);
        Assert.True(Data.FishCoin_Double);
        Assert.True(t.Fish.FishCoinDouble_Img.activeSelf);
        Assert.True(IsLocked(m.FishCoin_Double));
        // Only the row whose reward was granted locks; the coin reward can still be claimed with
        // another ad.
        Assert.True(IsOpen(m.FishCoin_Reward));
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_fallback_ad_that_does_not_finish_pays_nothing(ShowResult result)
    {
        // The scripted fallback is ready from the start, so this test needs no LoadTime step
        // before showing.
        using var t = Game(primaryLoads: false, fallbackReady: true);
        Menu(t).LaboratoryMenuActive();
        long before = Data.fishCoin;
        Ads(t).RewardedVideo_Show(AdMob.ad_Kind.Laboratory_FishCoin_Reward);
        t.Platform.ScriptedFallback.Complete(result);
        // A full second is far longer than the short delay before a reward is paid, so a wrongly
        // granted one would show up in the balance.
        t.Step(1f);
        Assert.Equal(before, Data.fishCoin);
        Assert.False(Data.FishCoin_Reward_CoolTime);
    }

    [Fact]
    public void A_primary_ad_closed_early_pays_nothing_and_a_new_ad_loads()
    {
        using var t = Game();
        t.Step(LoadTime);
        var m = Menu(t);
        m.LaboratoryMenuActive();
        long before = Data.fishCoin;
        var first = t.Platform.PrimaryAds.Latest!;
        // The early close is arranged before the tap, because it applies to the next ad shown.
        t.Platform.PrimaryAds.CloseNextAdEarly();
        UiProbe.Tap(t, m.FishCoin_Double.UpgradeBtn);
        t.Step(0.5f);
        Assert.True(first.Closed);
        Assert.Equal(before, Data.fishCoin);
        Assert.False(Data.FishCoin_Double);
        var next = t.Platform.PrimaryAds.Latest!;
        Assert.NotSame(first, next);
        Assert.Equal(1, next.LoadCount);
        // Half a second after the tap the replacement is still loading and the fallback is not
        // ready, hence 0; after LoadTime it becomes 1.
        Assert.Equal(0, Ads(t).RewardedVideo_Ready_Check());
        t.Step(LoadTime);
        Assert.Equal(1, Ads(t).RewardedVideo_Ready_Check());
    }

    [Fact]
    public void The_kind_of_the_latest_show_request_decides_the_reward()
    {
        using var t = Game();
        t.Step(LoadTime);
        Menu(t).LaboratoryMenuActive();
        // The ad is set to finish by itself, so the kind passed to RewardedVideo_Show is what
        // selects doubling and leaves the coin reward's cool time unset.
        t.Platform.PrimaryAds.FinishNextAd();
        Ads(t).RewardedVideo_Show(AdMob.ad_Kind.Laboratory_FishCoin_Double);
        t.Step(0.2f);
        Assert.True(Data.FishCoin_Double);
        Assert.False(Data.FishCoin_Reward_CoolTime);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_failed_primary_load_is_not_retried(bool fallbackReady, int readiness)
    {
        using var t = Game(primaryLoads: false, fallbackReady: fallbackReady);
        // Loading would succeed from here on, but the first request was already made under the
        // failing setting. A single created ad after 60 s therefore shows that no second attempt
        // took place.
        t.Platform.PrimaryAds.LoadSucceeds = true;
        t.Step(60f);
        Assert.Equal(readiness, Ads(t).RewardedVideo_Ready_Check());
        Assert.Single(t.Platform.PrimaryAds.Created);
        Assert.NotNull(t.Platform.PrimaryAds.Latest!.LoadError);
    }

    [Fact]
    public void With_no_ad_both_ad_rows_lock_and_a_tap_on_a_stale_button_only_refreshes_them()
    {
        using var t = Game(primaryLoads: false, fallbackReady: true);
        var m = Menu(t);
        m.LaboratoryMenuActive();
        Assert.True(IsOpen(m.FishCoin_Double));
        // The fallback is withdrawn while the menu is open, so the row still looks open although
        // no ad is left. The tap has to check readiness again, show nothing and lock both rows.
        t.Platform.ScriptedFallback.Ready = false;
        UiProbe.Tap(t, m.FishCoin_Double.UpgradeBtn);
        Assert.Equal(0, t.Platform.ScriptedFallback.ShowCount);
        Assert.True(IsLocked(m.FishCoin_Double));
        Assert.True(IsLocked(m.FishCoin_Reward));
        Assert.False(Data.FishCoin_Double);
    }

    [Fact]
    public void Doubling_ending_reopens_its_row()
    {
        using var t = Game();
        t.Step(LoadTime);
        var m = Menu(t);
        m.LaboratoryMenuActive();
        // The reward is applied directly, without showing an ad, so the loaded primary ad is still
        // available when doubling ends and the row can open again.
        m.Laboratory_FishCoin_Double_Result();
        Assert.True(IsLocked(m.FishCoin_Double));
        t.Step(301f);
        Assert.False(Data.FishCoin_Double);
        Assert.True(IsOpen(m.FishCoin_Double));
    }

    // ---- The desktop services, run headless ----

    private static TestGame OverlayGame(int primaryOn, int fallbackOn, int length = 3)
    {
        // The settings are stored before the services that receive them are built, and the
        // callback runs before Start, so the game starts with the overlay services in place of the
        // scripted ones.
        return Game(setUp: p =>
        {
            p.Settings.SetInt(AdSettings.PrimaryKey, primaryOn);
            p.Settings.SetInt(AdSettings.FallbackKey, fallbackOn);
            p.Settings.SetInt(AdSettings.LengthKey, length);
            p.RewardedAds = new OverlayRewardedAds(p.Settings);
            p.FallbackAds = new OverlayFallbackAds(p.Settings);
        });
    }

    /// <summary>
    /// Looks only at active root objects and gives null when none of them carries an AdOverlay,
    /// which is how the tests tell that no ad is on screen.
    /// </summary>
    private static AdOverlay? ShownOverlay(TestGame t) =>
        t.Game.Scene.Roots.Where(r => r.activeSelf).Select(r => r.GetComponent<AdOverlay>()).FirstOrDefault(o => o != null);

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 2)]
    [InlineData(0, 0, 0)]
    public void The_stored_settings_switch_the_desktop_ad_services(int primaryOn, int fallbackOn, int readiness)
    {
        using var t = OverlayGame(primaryOn, fallbackOn);
        t.Step(LoadTime);
        Assert.Equal(readiness, Ads(t).RewardedVideo_Ready_Check());
        var m = Menu(t);
        m.LaboratoryMenuActive();
        // Which service is ready does not matter to the rows: readiness 1 or 2 opens them, and 0
        // locks both.
        Assert.Equal(readiness == 0, IsLocked(m.FishCoin_Double));
        Assert.Equal(readiness == 0, IsLocked(m.FishCoin_Reward));
        Assert.Equal(readiness != 0, IsOpen(m.FishCoin_Reward));
    }

    [Fact]
    public void A_desktop_ad_closed_by_tap_before_its_end_pays_nothing_and_a_watched_one_pays()
    {
        using var t = OverlayGame(1, 0, length: 3);
        t.Step(LoadTime);
        var m = Menu(t);
        m.LaboratoryMenuActive();
        long before = Data.fishCoin;

        UiProbe.Tap(t, m.FishCoin_Reward.UpgradeBtn);
        var overlay = ShownOverlay(t);
        Assert.NotNull(overlay);
        // One second into a three-second ad, so the close tap comes before the reward is earned.
        t.Step(1f);
        UiProbe.Tap(t, overlay!.CloseButton.gameObject);
        Assert.True(overlay.Closed);
        t.Step(0.5f);
        Assert.Null(ShownOverlay(t));
        Assert.Equal(before, Data.fishCoin);
        // The closed ad is used up, and its replacement has had only half a second to load.
        Assert.Equal(0, Ads(t).RewardedVideo_Ready_Check());
        t.Step(LoadTime);
        Assert.Equal(1, Ads(t).RewardedVideo_Ready_Check());

        m.FishCoin_Reward_Set();
        // Read after the row is set again and before the tap, so the payment is compared with the
        // value the row holds when the second ad starts.
        long amount = m.FishCoin_Reward.CoinValue;
        UiProbe.Tap(t, m.FishCoin_Reward.UpgradeBtn);
        overlay = ShownOverlay(t);
        Assert.NotNull(overlay);
        // The limit of 5 s leaves room beyond the ad's length of 3 s.
        Assert.True(t.StepUntil(() => overlay!.Earned, 5f));
        t.Step(0.05f);
        Assert.Equal(before + amount, Data.fishCoin);
        // It closes by itself a little later and the next ad loads.
        Assert.True(t.StepUntil(() => overlay!.Closed, AdOverlay.AutoCloseSeconds + 1));
        t.Step(LoadTime);
        // Neither the automatic close nor the loading of the next ad may pay the reward a second
        // time.
        Assert.Equal(before + amount, Data.fishCoin);
        Assert.Equal(1, Ads(t).RewardedVideo_Ready_Check());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_desktop_fallback_reports_skipped_or_finished(bool watch)
    {
        using var t = OverlayGame(0, 1, length: 2);
        t.Step(LoadTime);
        var m = Menu(t);
        m.LaboratoryMenuActive();
        UiProbe.Tap(t, m.FishCoin_Double.UpgradeBtn);
        var overlay = ShownOverlay(t);
        Assert.NotNull(overlay);
        // While its own ad is on screen, the fallback must not report itself ready for another.
        Assert.False(Ads(t).RewardedVideo_Ready_Check() == 2);
        // 2.2 s passes the ad's length of 2 s, so closing then counts as finished; without this
        // step the close comes at once and counts as skipped.
        if (watch) t.Step(2.2f);
        UiProbe.Tap(t, overlay!.CloseButton.gameObject);
        t.Step(0.1f);
        Assert.Equal(watch, Data.FishCoin_Double);
        // Unlike the primary, the fallback is ready again 0.1 s after closing, whether the ad was
        // watched or not.
        Assert.Equal(2, Ads(t).RewardedVideo_Ready_Check());
    }

    [Fact]
    public void The_desktop_ad_covers_the_menu_and_takes_every_press()
    {
        using var t = OverlayGame(1, 1);
        t.Step(LoadTime);
        var m = Menu(t);
        m.LaboratoryMenuActive();
        UiProbe.Tap(t, m.FishCoin_Reward.UpgradeBtn);
        Assert.NotNull(ShownOverlay(t));
        // The other row's button lies under the overlay, so a press at its place must not get
        // through to the menu.
        Assert.False(UiProbe.Reachable(t, m.FishCoin_Double.UpgradeBtn));
    }
}
