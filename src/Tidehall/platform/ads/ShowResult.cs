namespace Tidehall.Platform.Ads;

/// <summary>How a fallback ad ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }
