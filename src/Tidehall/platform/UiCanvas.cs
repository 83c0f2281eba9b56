namespace Tidehall.Platform;

/// <summary>
/// The root of a UI tree. Reference pixels scale with the window's shorter side, so the same layout
/// reads well from 16:9 to portrait.
/// </summary>
public sealed class UiCanvas : Component
{
    public float referenceShortSide { get => _referenceShortSide; set { if (value != _referenceShortSide) { _referenceShortSide = value; UiChanges.Note(); } } }
    private float _referenceShortSide = 720f;

    /// <summary>
    /// Whether the canvas holds menus that stack: each child panel that is shown goes on top of the
    /// others, and the canvas above other canvases of its sort order. Off for the HUD, whose order is authored.
    /// </summary>
    public bool stacksPanels = true;

    /// <summary>When a panel of this canvas was last shown (a scene-wide count); orders canvases of equal sort order.</summary>
    public long raisedAt { get => _raisedAt; set { if (value != _raisedAt) { _raisedAt = value; UiChanges.Note(); } } }
    private long _raisedAt;

    public float ScaleFor(int screenWidth, int screenHeight) => Math.Min(screenWidth, screenHeight) / referenceShortSide;
}
