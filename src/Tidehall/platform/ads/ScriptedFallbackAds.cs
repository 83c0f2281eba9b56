namespace Tidehall.Platform.Ads;

/// <summary>
/// The fallback ad service of headless runs: ready as told; a shown ad ends with
/// <see cref="NextResult"/> on the next frame, or waits for <see cref="Complete"/> when that is null.
/// </summary>
public sealed class ScriptedFallbackAds : IFallbackAdService
{
    private Platform.Scene? _scene;
    private Action<ShowResult>? _pending;

    public bool Ready { get; set; } = true;
    public ShowResult? NextResult { get; set; }
    public int ShowCount { get; private set; }
    public string? LastPlacement { get; private set; }
    public bool IsShowing => _pending != null;

    public bool IsReady(string placement) => Ready;

    public void Show(Platform.Scene scene, string placement, Action<ShowResult> onResult)
    {
        ShowCount++;
        LastPlacement = placement;
        _scene = scene;
        _pending = onResult;
        if (!Ready) Complete(ShowResult.Failed);
        else if (NextResult is { } result)
        {
            NextResult = null;
            Complete(result);
        }
    }

    /// <summary>Ends the shown ad with a result, delivered on the next frame.</summary>
    public void Complete(ShowResult result)
    {
        var callback = _pending ?? throw new InvalidOperationException("no ad is showing");
        _pending = null;
        _scene!.Schedule(() => callback(result), 0);
    }
}
