/*
 * Decides which texts may be kept as player names, and which count as printable. Check runs
 * IsPrintable on the raw text, then trims and counts; ServerApp also calls IsPrintable directly
 * for slot descriptions. IsPrintable in turn needs IsWellFormed to have passed before it looks at
 * categories.
 */
using System.Globalization;
using System.Text;

namespace Tidehall.Server;

/// <summary>Player names: 1 to 24 printable characters (any script), spaces round them dropped.</summary>
public static class Names
{
    /// <summary>The name as kept, or null with the reason it is refused.</summary>
    public static string? Check(string? name, out string? why)
    {
        why = null;
        if (name == null) { why = "'name' must be a string"; return null; }
        // Tested before trimming, so a trailing newline is refused, not dropped. Empty text passes
        // here and gets the length message below.
        if (!IsPrintable(name, allowEmpty: true)) { why = "a name holds only printable characters"; return null; }
        var kept = name.Trim();
        // Counts code points, not UTF-16 units: an emoji stored as a surrogate pair counts as 1.
        int length = kept.EnumerateRunes().Count();
        if (length is < 1 or > ServerApp.MaxNameLength)
        {
            why = $"a name is 1 to {ServerApp.MaxNameLength} characters";
            return null;
        }
        return kept;
    }

    /// <summary>No control, private-use, unassigned or line-breaking characters, and no lone surrogates.</summary>
    public static bool IsPrintable(string text, bool allowEmpty)
    {
        if (text.Length == 0) return allowEmpty;
        // EnumerateRunes turns a lone surrogate into U+FFFD, which the switch below would let
        // through.
        if (!IsWellFormed(text)) return false;
        foreach (var r in text.EnumerateRunes())
            switch (Rune.GetUnicodeCategory(r))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.Surrogate:
                    return false;
            }
        return true;
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                // Steps over the low half, which would otherwise be taken for a lone one.
                i++;
            }
            else if (char.IsLowSurrogate(text[i])) return false;
        }
        return true;
    }
}
