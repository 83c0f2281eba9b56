namespace Tidehall.Platform;

/// <summary>A picture floating in the world at the owner's position, facing the viewer.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color32 color = Color32.White;
    /// <summary>Height of the picture in world units.</summary>
    public float size = 3f;
    /// <summary>Shift on the screen from the owner's point, in picture sizes (negative y is up).</summary>
    public System.Numerics.Vector2 screenOffset;
}
