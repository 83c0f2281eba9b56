namespace Tidehall.Platform.Ads;

/// <summary>The fallback rewarded-video service: ready or not per placement, show with a result.</summary>
public interface IFallbackAdService
{
    bool IsReady(string placement);

    /// <summary>
    /// Shows the placement's ad; <paramref name="onResult"/> runs once, from one of
    /// <paramref name="scene"/>'s frames, when it ends.
    /// </summary>
    void Show(Platform.Scene scene, string placement, Action<ShowResult> onResult);
}
