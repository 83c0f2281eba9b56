namespace Tidehall.Platform;

/// <summary>
/// Lays the element's children out left to right at draw time, texts as wide as they read, so a
/// row of numbers with unit marks stays compact. A child image right after an empty text is left
/// out with it (the unit mark of an empty group), and the element can shrink to fit its row.
/// </summary>
public sealed class UiFlow : Component
{
    public float padding = 12f;
    public float spacing = 6f;
    public bool fitWidth = true;
}
