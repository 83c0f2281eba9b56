namespace Tidehall.Platform.Ads;

/// <summary>A plain request for an ad: no targeting, built once and reused for every load.</summary>
public sealed class AdRequest
{
}
