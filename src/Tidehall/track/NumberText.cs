using System.Globalization;

namespace Tidehall.Track;

/// <summary>
/// Decimal texts of numbers, cached so that the per-frame displays allocate nothing: every value below
/// 10,000 has its text kept once made (<see cref="Prefill"/> makes them all ahead, off the frame loop),
/// and larger values keep their most recent texts in a small table.
/// </summary>
public static class NumberText
{
    private const int Cached = 10000;
    private const int Recent = 256;
    private static readonly string?[] Texts = new string?[Cached];
    private static readonly string?[] PlusTexts = new string?[Cached];
    // Large values shown again and again (the coins a car pays at a high level): the last text made
    // for each slot, value and text together so a reader never pairs one value with another's text.
    private static readonly Entry?[] RecentTexts = new Entry?[Recent];
    private static readonly Entry?[] RecentPlusTexts = new Entry?[Recent];

    private sealed record Entry(long Value, string Text);

    public static string Of(long value)
    {
        if (value is >= 0 and < Cached) return Texts[value] ??= Format(value, plus: false);
        return Lookup(RecentTexts, value, plus: false);
    }

    /// <summary>"+" followed by the value ("+12").</summary>
    public static string Plus(long value)
    {
        if (value is >= 0 and < Cached) return PlusTexts[value] ??= Format(value, plus: true);
        return Lookup(RecentPlusTexts, value, plus: true);
    }

    /// <summary>
    /// Makes every cached text below 10,000 now, so that none is first made during a frame. Safe to run
    /// on another thread while the game reads the caches: a text is only ever replaced by an equal one.
    /// </summary>
    public static void Prefill()
    {
        for (int v = 0; v < Cached; v++)
        {
            Texts[v] ??= Format(v, plus: false);
            PlusTexts[v] ??= Format(v, plus: true);
        }
    }

    private static string Lookup(Entry?[] table, long value, bool plus)
    {
        int slot = (int)((ulong)value * 0x9E3779B97F4A7C15UL >> 56) & (Recent - 1);
        var entry = Volatile.Read(ref table[slot]);
        if (entry != null && entry.Value == value) return entry.Text;
        var text = Format(value, plus);
        Volatile.Write(ref table[slot], new Entry(value, text));
        return text;
    }

    private static string Format(long value, bool plus)
    {
        Span<char> digits = stackalloc char[24];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        return plus ? string.Concat("+", digits[..n]) : new string(digits[..n]);
    }
}
