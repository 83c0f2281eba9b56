namespace Tidehall.Platform.Ads;

/// <summary>
/// The desktop's fallback ad service: ready whenever the stored setting "AdsFallback" is on, shown
/// as an <see cref="AdOverlay"/> that ends Finished when watched to the end and Skipped when closed early.
/// </summary>
public sealed class OverlayFallbackAds : IFallbackAdService
{
    private readonly StoredSettings _settings;
    private int _sponsor = 2;

    public OverlayFallbackAds(StoredSettings settings) => _settings = settings;

    /// <summary>The overlay while an ad shows, else null.</summary>
    public AdOverlay? Overlay { get; private set; }

    public bool IsReady(string placement) => AdSettings.FallbackOn(_settings) && Overlay == null;

    public void Show(Platform.Scene scene, string placement, Action<ShowResult> onResult)
    {
        if (!IsReady(placement))
        {
            scene.Schedule(() => onResult(ShowResult.Failed), 0);
            return;
        }
        Overlay = AdOverlay.Open(scene, AdSettings.Length(_settings), _sponsor++, () => { }, earned =>
        {
            Overlay = null;
            onResult(earned ? ShowResult.Finished : ShowResult.Skipped);
        });
    }
}
