namespace Tidehall.Platform;

/// <summary>
/// The root of a UI tree. Reference pixels scale with the window's shorter side, so the same layout
/// reads well from 16:9 to portrait.
/// </summary>
public sealed class UiCanvas : Component
{
    public float referenceShortSide = 720f;

    public float ScaleFor(int screenWidth, int screenHeight) => Math.Min(screenWidth, screenHeight) / referenceShortSide;
}
