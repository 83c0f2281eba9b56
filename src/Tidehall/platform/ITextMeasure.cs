namespace Tidehall.Platform;

/// <summary>How wide a text reads at a size in pixels: the font's own advances on the desktop, a fixed advance headless.</summary>
public interface ITextMeasure
{
    /// <summary>The width in pixels of <paramref name="text"/> (its widest line) drawn <paramref name="pixelSize"/> pixels high.</summary>
    float Width(string text, float pixelSize);
}

/// <summary>Every character as wide as <see cref="Advance"/> of the size: the measure of a platform without a font.</summary>
public sealed class FixedAdvanceMeasure : ITextMeasure
{
    /// <summary>A character's advance as a share of the text's size (about a bold sans-serif's digits).</summary>
    public const float Advance = 0.6f;

    public static FixedAdvanceMeasure Instance { get; } = new();

    public float Width(string text, float pixelSize)
    {
        int widest = 0, line = 0;
        foreach (char c in text)
        {
            if (c == '\n') { line = 0; continue; }
            if (++line > widest) widest = line;
        }
        return widest * pixelSize * Advance;
    }
}
