namespace Tidehall.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class UiText : Component
{
    public string text = "";
    public float fontSize = 28f;
    public Color32 color = Color32.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color32 outlineColor = Color32.Clear;
    /// <summary>Shrinks the font so the text fits its rectangle's width.</summary>
    public bool bestFit = true;
    /// <summary>Breaks the text into lines that fit the rectangle's width (between words, or between any two CJK characters).</summary>
    public bool wrap;
    /// <summary>A caption from the table of our own texts: the languages component writes it in the text set in force.</summary>
    public Localization.OwnText? ownText;
}
