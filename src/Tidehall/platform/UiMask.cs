namespace Tidehall.Platform;

/// <summary>Clips the element's children (drawing and pointer hits) to its rectangle.</summary>
public sealed class UiMask : Component
{
}
