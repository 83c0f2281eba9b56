using System.Globalization;

namespace Tidehall.Localization;

/// <summary>
/// One text of our own (a caption the menu text table does not name) in the seven text sets, in the
/// order of <see cref="TextSet"/>. A text may hold numbered places ({0}, {1}) that <see cref="Format"/> fills.
/// </summary>
public sealed class OwnText
{
    private readonly string[] _texts;

    public OwnText(string ko, string en, string ja, string zh, string de, string fr, string ru)
    {
        _texts = new[] { ko, en, ja, zh, de, fr, ru };
    }

    /// <summary>The text in <paramref name="set"/>.</summary>
    public string In(TextSet set) => _texts[(int)set];

    /// <summary>The text in the text set in force (<see cref="OwnTexts.Set"/>).</summary>
    public string Text => In(OwnTexts.Set);

    /// <summary>The text in force with its places filled (numbers written without group separators).</summary>
    public string Format(params object[] values) => string.Format(CultureInfo.InvariantCulture, Text, values);

    public IEnumerable<string> AllSets() => _texts;

    public override string ToString() => Text;
}
