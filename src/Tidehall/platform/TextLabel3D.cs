namespace Tidehall.Platform;

/// <summary>A text floating in the world at the owner's position, facing the viewer.</summary>
public sealed class TextLabel3D : Component
{
    public string text = "";
    public Color32 color = Color32.White;
    public Color32 outlineColor = Color32.Black;
    /// <summary>Height of the letters in world units.</summary>
    public float size = 1.4f;
    /// <summary>A back layer is drawn offset under the front one (a shadow), as with two stacked texts.</summary>
    public bool isBackLayer;
}
