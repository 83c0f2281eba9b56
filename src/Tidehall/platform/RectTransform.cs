using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Layout of a UI element in reference pixels, relative to its parent's rectangle: anchors and pivot
/// in fractions of the parent (0,0 top left; 1,1 bottom right), an offset and a size. With the two
/// anchors apart on an axis the element stretches and <see cref="sizeDelta"/> is added to the span.
/// </summary>
public sealed class RectTransform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The layout used instead while the parent is narrower than <see cref="narrowBelow"/> (portrait windows).</summary>
    public RectTransform? whenNarrow;
    public float narrowBelow = 960f;

    public static RectTransform At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) => new()
    {
        anchorMin = anchor, anchorMax = anchor, pivot = pivot ?? anchor, anchoredPosition = position, sizeDelta = size,
    };

    public static RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) => new()
    {
        anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = new Vector2(0.5f, 0.5f),
        anchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2),
        sizeDelta = new Vector2(-(left + right), -(top + bottom)),
    };

    /// <summary>The element's rectangle given its parent's.</summary>
    public UiRect Resolve(in UiRect parent)
    {
        if (whenNarrow != null && parent.Width < narrowBelow) return whenNarrow.Resolve(parent);
        float ax0 = parent.X + parent.Width * anchorMin.X, ax1 = parent.X + parent.Width * anchorMax.X;
        float ay0 = parent.Y + parent.Height * anchorMin.Y, ay1 = parent.Y + parent.Height * anchorMax.Y;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}
