namespace Tidehall.Platform.Ads;

/// <summary>One rewarded ad of the primary service: load it, ask whether it is loaded, show it once.</summary>
public interface IRewardedAd
{
    /// <summary>The player watched far enough to earn the reward.</summary>
    event Action? OnUserEarnedReward;

    /// <summary>The ad went away, with or without a reward; the object is spent.</summary>
    event Action? OnAdClosed;

    /// <summary>Loading failed; the ad stays unloaded.</summary>
    event Action<string>? OnAdFailedToLoad;

    /// <summary>Starts loading; completes (or fails) some frames later.</summary>
    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>The reason of a failed load, or null.</summary>
    string? LoadError { get; }

    /// <summary>Shows the ad if it is loaded; otherwise does nothing.</summary>
    void Show();
}
