using Tidehall.Localization;

namespace Tidehall.Desktop;

/// <summary>The characters the font atlas must hold: every text the game can show, in every text set.</summary>
public static class TextCodepoints
{
    /// <param name="extra">Texts of this machine the game shows too (the data folder's path, in "Saved to ...").</param>
    public static IEnumerable<int> All(params string[] extra)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var c in "→×·–—…•★✓") set.Add(c);
        foreach (var text in LocalizedTexts.All().Concat(OwnTexts.All.SelectMany(t => t.AllSets())).Concat(Tidehall.Ui.Coupon_Menu.Texts).Concat(extra)) AddText(set, text);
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
