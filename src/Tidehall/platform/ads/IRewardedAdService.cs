namespace Tidehall.Platform.Ads;

/// <summary>
/// The primary rewarded-video service: it is set up with the application id and serves ads through
/// ad objects that must be loaded before they can be shown.
/// </summary>
public interface IRewardedAdService
{
    void Initialize(string appId);

    AdRequest BuildRequest();

    /// <summary>
    /// A new, unloaded ad for an ad unit. Its events are raised from <paramref name="scene"/>'s
    /// frames, never from another thread.
    /// </summary>
    IRewardedAd CreateRewardedAd(Platform.Scene scene, string adUnitId);
}
