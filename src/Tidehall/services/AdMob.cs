using Tidehall.Platform;
using Tidehall.Platform.Ads;
using Tidehall.Ui;

namespace Tidehall.Services;

/// <summary>
/// The one place that talks to the rewarded-ad services: keeps one primary ad loaded, falls back to
/// the second service, and hands an earned reward to the menu that asked for it a moment later on
/// the main loop. It never pays a reward itself.
/// </summary>
public sealed class AdMob : Component
{
    public enum ad_Kind { CoinReward = 0, Laboratory_FishCoin_Double = 1, Laboratory_FishCoin_Reward = 2 }

    public const string FallbackPlacement = "rewardedVideo";

    /// <summary>Delay between a reported reward and its result routine.</summary>
    public const float ResultDelay = 0.01f;

    public Reward_Menu? reward_Menu;
    public Laboratory_Menu laboratory_Menu = null!;
    private ad_Kind adsKind = ad_Kind.CoinReward;
    public IRewardedAd? rewardVideoView;
    private AdRequest? AdRequest;
    private string app_id = "tidehall-desktop-app";
    private string adRewardVideo_id = "tidehall-rewarded-video";
    // One sponsor card at a time: while one is shown no service counts as ready.
    private bool adShowing;

    /// <summary>Whether an ad this component asked for is on screen.</summary>
    public bool AdShowingGet() => adShowing;

    private IRewardedAdService Primary => scene.Platform.RewardedAds;
    private IFallbackAdService Fallback => scene.Platform.FallbackAds;

    public void AdMob_RewardVideo_Set()
    {
        Primary.Initialize(app_id);
        AdRequest = Primary.BuildRequest();
        CreateAndLoadRewardedAd();
    }

    public void CreateAndLoadRewardedAd()
    {
        if (rewardVideoView != null)
        {
            rewardVideoView.OnUserEarnedReward -= HandleUserEarnedReward;
            rewardVideoView.OnAdClosed -= HandleRewardedAdClosed;
        }
        // A failed load is left alone: the primary stays unavailable until an ad closes.
        rewardVideoView = Primary.CreateRewardedAd(scene, adRewardVideo_id);
        rewardVideoView.OnUserEarnedReward += HandleUserEarnedReward;
        rewardVideoView.OnAdClosed += HandleRewardedAdClosed;
        rewardVideoView.LoadAd(AdRequest ??= Primary.BuildRequest());
    }

    public int RewardedVideo_Ready_Check()
    {
        if (adShowing) return 0;
        if (rewardVideoView != null && rewardVideoView.IsLoaded()) return 1;
        if (Fallback.IsReady(FallbackPlacement)) return 2;
        return 0;
    }

    public void RewardedVideo_Show(ad_Kind kind)
    {
        adsKind = kind;
        int ready = RewardedVideo_Ready_Check();
        if (ready == 2)
        {
            adShowing = true;
            Fallback.Show(scene, FallbackPlacement, HandleShowResult);
        }
        else if (ready == 1)
        {
            adShowing = true;
            rewardVideoView!.Show();
        }
    }

    public void HandleUserEarnedReward() => rewardVideoFinished(adsKind);

    public void HandleRewardedAdClosed()
    {
        adShowing = false;
        CreateAndLoadRewardedAd();
    }

    public void HandleShowResult(ShowResult result)
    {
        adShowing = false;
        if (result == ShowResult.Finished) rewardVideoFinished(adsKind);
    }

    /// <summary>Never pays inside the service's callback: the result routine runs from a later frame.</summary>
    public void rewardVideoFinished(ad_Kind kind)
    {
        switch (kind)
        {
            case ad_Kind.CoinReward: Invoke(nameof(CoinReward_Result_Invoke), ResultDelay); break;
            case ad_Kind.Laboratory_FishCoin_Double: Invoke(nameof(Laboratory_FishCoin_Double_Result_Invoke), ResultDelay); break;
            case ad_Kind.Laboratory_FishCoin_Reward: Invoke(nameof(Laboratory_FishCoin_Reward_Result_Invoke), ResultDelay); break;
        }
    }

    public void CoinReward_Result_Invoke() => reward_Menu?.CoinReward_Result();

    public void Laboratory_FishCoin_Double_Result_Invoke() => laboratory_Menu.Laboratory_FishCoin_Double_Result();

    public void Laboratory_FishCoin_Reward_Result_Invoke() => laboratory_Menu.Laboratory_FishCoin_Reward_Result();
}
