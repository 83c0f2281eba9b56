using Tidehall.Localization;

namespace Tidehall.Desktop;

/// <summary>The characters the font atlas must hold: the texts the game can show, of one text set or of every one.</summary>
public static class TextCodepoints
{
    /// <param name="extra">Texts of this machine the game shows too (the data folder's path, in "Saved to ...").</param>
    public static IEnumerable<int> All(params string[] extra)
        => Collect(LocalizedTexts.All().Concat(OwnTexts.All.SelectMany(t => t.AllSets())), extra);

    /// <summary>
    /// The characters the texts of one set need (with ASCII, the signs and <paramref name="extra"/>):
    /// what the window's atlas holds, the language being fixed for a run.
    /// </summary>
    public static IEnumerable<int> Of(TextSet textSet, params string[] extra)
        => Collect(Enumerable.Range(1, LocalizedTexts.RowCount).Select(row => LocalizedTexts.Text(textSet, row))
            .Concat(OwnTexts.All.Select(t => t.In(textSet))), extra);

    /// <summary>Printable ASCII, the signs, and the characters of <paramref name="texts"/>, the coupon menu's texts and <paramref name="extra"/>.</summary>
    private static SortedSet<int> Collect(IEnumerable<string> texts, string[] extra)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var c in "→×·–—…•★✓") set.Add(c);
        foreach (var text in texts.Concat(Tidehall.Ui.Coupon_Menu.Texts).Concat(extra)) AddText(set, text);
        return set;
    }

    private static void AddText(SortedSet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsSurrogatePair(text, i)) i++;
            if (cp >= 32) set.Add(cp);
        }
    }
}
