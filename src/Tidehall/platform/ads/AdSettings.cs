namespace Tidehall.Platform.Ads;

/// <summary>The stored settings that let a player shorten the ads or switch a service off.</summary>
public static class AdSettings
{
    public const string LengthKey = "AdLength";
    public const string PrimaryKey = "AdsPrimary";
    public const string FallbackKey = "AdsFallback";

    public const int DefaultLength = 5;

    /// <summary>Seconds an ad plays before its reward is earned, at least 1.</summary>
    public static int Length(StoredSettings settings) => Math.Max(1, settings.GetInt(LengthKey, DefaultLength));

    public static bool PrimaryOn(StoredSettings settings) => settings.GetInt(PrimaryKey, 1) != 0;

    public static bool FallbackOn(StoredSettings settings) => settings.GetInt(FallbackKey, 1) != 0;
}
