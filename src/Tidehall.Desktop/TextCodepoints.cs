namespace Tidehall.Desktop;

/// <summary>The characters the font atlas must hold: every text the game can show.</summary>
public static class TextCodepoints
{
    public static IEnumerable<int> All()
    {
        for (int c = 32; c < 127; c++) yield return c;
        foreach (var c in "→×·–—…•★✓") yield return c;
        foreach (var text in Tidehall.Ui.Coupon_Menu.Texts)
            foreach (var c in text) yield return c;
    }
}
