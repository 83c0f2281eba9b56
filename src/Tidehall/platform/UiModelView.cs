namespace Tidehall.Platform;

/// <summary>
/// Shows the 3D objects below this UI element (children without a <see cref="RectTransform"/>) inside
/// the element: an orthographic view centred on the element, local +X to the right, +Y up, looking
/// along local +Z (so negative z is toward the viewer), <see cref="pixelsPerUnit"/> reference pixels
/// per local unit. The shop rows, the collection and the show-off view hold their car models so.
/// </summary>
public sealed class UiModelView : Component
{
    public float pixelsPerUnit = 100f;
    /// <summary>Turns the models slowly about the vertical axis, degrees per second (0: still).</summary>
    public float spinSpeed;
}
