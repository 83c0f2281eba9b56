using Tidehall.Platform;
using Tidehall.Ui;

namespace Tidehall.Services;

/// <summary>The one place that talks to the rewarded-ad services.</summary>
public sealed class AdMob : Component
{
    public enum ad_Kind { CoinReward = 0, Laboratory_FishCoin_Double = 1, Laboratory_FishCoin_Reward = 2 }

    public Laboratory_Menu laboratory_Menu = null!;

    public void AdMob_RewardVideo_Set() { }

    public int RewardedVideo_Ready_Check() => 0;

    public void RewardedVideo_Show(ad_Kind kind) { }
}
