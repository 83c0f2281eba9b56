namespace Tidehall.Platform;

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A coloured (optionally rounded) rectangle or a sprite, with a fill amount.</summary>
public sealed class UiImage : Component
{
    public Color32 color = Color32.White;
    public Sprite? sprite;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float cornerRadius;
    /// <summary>Whether the image takes pointer presses (blocks them from the world).</summary>
    public bool raycastTarget { get => _raycastTarget; set { if (value != _raycastTarget) { _raycastTarget = value; UiChanges.Note(); } } }
    private bool _raycastTarget = true;
    public Color32 outlineColor = Color32.Clear;
    public float outlineWidth;
}
