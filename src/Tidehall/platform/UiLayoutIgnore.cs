namespace Tidehall.Platform;

/// <summary>Marks a child the layouts leave out: it takes no cell or row and keeps its own rectangle (a spacer of a list built for another layout).</summary>
public sealed class UiLayoutIgnore : Component
{
}
