namespace Tidehall.Platform.Ads;

/// <summary>
/// The desktop's primary ad service: an ad "loads" for <see cref="LoadSeconds"/> of scene time and
/// shows as an <see cref="AdOverlay"/>. With the stored setting "AdsPrimary" at 0 every load fails.
/// </summary>
public sealed class OverlayRewardedAds : IRewardedAdService
{
    private readonly StoredSettings _settings;
    private int _sponsor;

    public OverlayRewardedAds(StoredSettings settings) => _settings = settings;

    public float LoadSeconds { get; set; } = 1.5f;
    public string? AppId { get; private set; }

    internal StoredSettings Settings => _settings;
    internal int NextSponsor() => _sponsor++;

    public void Initialize(string appId) => AppId = appId;

    public AdRequest BuildRequest() => new();

    public IRewardedAd CreateRewardedAd(Platform.Scene scene, string adUnitId) => new OverlayRewardedAd(this, scene);
}
