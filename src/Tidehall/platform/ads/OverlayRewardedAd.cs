/*
 * Takes one ad from unloaded through loading and loaded to used, with three flags guarding the
 * steps. LoadAd finishes later through the scene's scheduler, and Show hands over to an AdOverlay
 * whose callbacks become this object's events.
 */
namespace Tidehall.Platform.Ads;

/// <summary>One ad of <see cref="OverlayRewardedAds"/>.</summary>
public sealed class OverlayRewardedAd : IRewardedAd
{
    private const float FailSeconds = 0.5f;
    private readonly OverlayRewardedAds _service;
    private readonly Platform.Scene _scene;
    private bool _loading;
    private bool _loaded;
    private bool _used;

    internal OverlayRewardedAd(OverlayRewardedAds service, Platform.Scene scene)
    {
        _service = service;
        _scene = scene;
    }

    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;

    public string? LoadError { get; private set; }

    /// <summary>The overlay while the ad shows, else null.</summary>
    public AdOverlay? Overlay { get; private set; }

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request)
    {
        // Ignored while loading, when loaded or after showing; a failed load clears its flag, so
        // another attempt is possible.
        if (_loading || _loaded || _used) return;
        _loading = true;
        // The setting is read when loading starts, so switching it during the wait does not change
        // the outcome.
        if (!AdSettings.PrimaryOn(_service.Settings))
        {
            _scene.Schedule(() =>
            {
                _loading = false;
                LoadError = "ads are switched off";
                OnAdFailedToLoad?.Invoke(LoadError);
            }, FailSeconds);
            return;
        }
        _scene.Schedule(() =>
        {
            _loading = false;
            _loaded = true;
        }, _service.LoadSeconds);
    }

    public void Show()
    {
        if (!_loaded || _used) return;
        // Spends the ad before the overlay opens: IsLoaded turns false and neither Show nor LoadAd
        // works again.
        _loaded = false;
        _used = true;
        Overlay = AdOverlay.Open(_scene, AdSettings.Length(_service.Settings), _service.NextSponsor(),
            () => OnUserEarnedReward?.Invoke(),
            _ =>
            {
                // Cleared before the event, so handlers already see no overlay.
                Overlay = null;
                OnAdClosed?.Invoke();
            });
    }
}
