namespace Tidehall.Track;

/// <summary>
/// Decimal texts of small numbers, cached so that the per-frame displays allocate nothing.
/// </summary>
public static class NumberText
{
    private const int Cached = 10000;
    private static readonly string?[] Texts = new string?[Cached];
    private static readonly string?[] PlusTexts = new string?[Cached];

    public static string Of(long value)
    {
        if (value < 0 || value >= Cached) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"+" followed by the value ("+12").</summary>
    public static string Plus(long value)
    {
        if (value < 0 || value >= Cached) return "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return PlusTexts[value] ??= "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
