/*
 * Simulates one rewarded ad on a scene's clock, from loading through showing to reward and close.
 * The owning service supplies the load outcome, the delay and a scripted ending, while the events
 * are left to callbacks scheduled on the scene. An ad has to load before it can show, and once
 * closed it can't show again.
 */
namespace Tidehall.Platform.Ads;

/// <summary>One ad of <see cref="ScriptedRewardedAds"/>.</summary>
public sealed class ScriptedRewardedAd : IRewardedAd
{
    private readonly ScriptedRewardedAds _service;
    private readonly Platform.Scene _scene;
    private bool _loading;
    private bool _loaded;

    internal ScriptedRewardedAd(ScriptedRewardedAds service, Platform.Scene scene, string adUnitId)
    {
        _service = service;
        _scene = scene;
        AdUnitId = adUnitId;
    }

    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;

    public string AdUnitId { get; }
    public string? LoadError { get; private set; }
    public bool IsShowing { get; private set; }
    public bool Closed { get; private set; }
    public int ShowCount { get; private set; }
    public int LoadCount { get; private set; }

    /// <summary>Scene time at which the reward was reported, or null.</summary>
    public double? RewardReportedAt { get; private set; }

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request)
    {
        if (_loading || _loaded) return;
        _loading = true;
        LoadCount++;
        // The outcome is fixed at the request; changing LoadSucceeds while the load is pending
        // affects only later loads.
        bool succeeds = _service.LoadSucceeds;
        _scene.Schedule(() =>
        {
            _loading = false;
            if (succeeds) _loaded = true;
            else
            {
                LoadError = "no ad to show";
                OnAdFailedToLoad?.Invoke(LoadError);
            }
        }, _service.LoadSeconds);
    }

    public void Show()
    {
        if (!_loaded || IsShowing || Closed) return;
        _loaded = false;
        IsShowing = true;
        ShowCount++;
        // Takes the scripted ending and resets it, so it applies to one ad. A call refused by the
        // guard above leaves it waiting for the next.
        var ending = _service.NextEnding;
        _service.NextEnding = ScriptedRewardedAds.Ending.None;
        if (ending == ScriptedRewardedAds.Ending.Finish)
        {
            // Both calls pass their IsShowing check, because Close clears the flag only in its
            // scheduled callback.
            EarnReward();
            Close();
        }
        else if (ending == ScriptedRewardedAds.Ending.CloseEarly) Close();
    }

    /// <summary>Reports the reward on the next frame.</summary>
    public void EarnReward()
    {
        if (!IsShowing) throw new InvalidOperationException("the ad is not showing");
        _scene.Schedule(() =>
        {
            RewardReportedAt = _scene.time;
            OnUserEarnedReward?.Invoke();
        }, 0);
    }

    /// <summary>Closes the ad on the next frame.</summary>
    public void Close()
    {
        if (!IsShowing) throw new InvalidOperationException("the ad is not showing");
        _scene.Schedule(() =>
        {
            // Two Close calls before the frame both get scheduled; the second stops here, so
            // OnAdClosed is raised once.
            if (Closed) return;
            IsShowing = false;
            Closed = true;
            OnAdClosed?.Invoke();
        }, 0);
    }
}
