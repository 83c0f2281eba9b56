namespace Tidehall.Platform;

/// <summary>A short help text shown beside the element after the pointer rests on it (see <see cref="Tooltips"/>).</summary>
public sealed class UiTooltip : Component
{
    /// <summary>The text, asked for each time the tip opens (so it is in the language and with the values of that moment).</summary>
    public Func<string> text = () => "";
}
