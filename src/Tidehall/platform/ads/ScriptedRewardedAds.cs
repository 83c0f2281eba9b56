namespace Tidehall.Platform.Ads;

/// <summary>
/// The primary ad service of headless runs: loads succeed or fail as told after
/// <see cref="LoadSeconds"/> of scene time, and a shown ad ends when the caller says so (or as
/// scripted by <see cref="FinishNextAd"/> / <see cref="CloseNextAdEarly"/>). Every event is raised
/// from a scene frame.
/// </summary>
public sealed class ScriptedRewardedAds : IRewardedAdService
{
    internal enum Ending { None, Finish, CloseEarly }

    private readonly List<ScriptedRewardedAd> _created = new();
    internal Ending NextEnding = Ending.None;

    public bool LoadSucceeds { get; set; } = true;
    public float LoadSeconds { get; set; } = 1.5f;
    public string? AppId { get; private set; }
    public int InitializeCount { get; private set; }
    public int RequestCount { get; private set; }

    public IReadOnlyList<ScriptedRewardedAd> Created => _created;
    public ScriptedRewardedAd? Latest => _created.Count == 0 ? null : _created[^1];

    /// <summary>The ad on screen, or null.</summary>
    public ScriptedRewardedAd? Showing => _created.Find(a => a.IsShowing);

    public int ShowCount => _created.Sum(a => a.ShowCount);

    /// <summary>The next ad shown is watched to the end: reward earned, then closed, on the following frames.</summary>
    public void FinishNextAd() => NextEnding = Ending.Finish;

    /// <summary>The next ad shown is closed before its reward.</summary>
    public void CloseNextAdEarly() => NextEnding = Ending.CloseEarly;

    public void Initialize(string appId)
    {
        AppId = appId;
        InitializeCount++;
    }

    public AdRequest BuildRequest()
    {
        RequestCount++;
        return new AdRequest();
    }

    public IRewardedAd CreateRewardedAd(Platform.Scene scene, string adUnitId)
    {
        var ad = new ScriptedRewardedAd(this, scene, adUnitId);
        _created.Add(ad);
        return ad;
    }
}
