using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Layout of a UI element in reference pixels, relative to its parent's rectangle: anchors and pivot
/// in fractions of the parent (0,0 top left; 1,1 bottom right), an offset and a size. With the two
/// anchors apart on an axis the element stretches and <see cref="sizeDelta"/> is added to the span.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private RectTransform? _whenNarrow;
    private float _narrowBelow = 960f;

    // Every change is noted (see UiChanges), so that walks over an unchanged UI can keep what they found.
    public Vector2 anchorMin { get => _anchorMin; set { if (value != _anchorMin) { _anchorMin = value; UiChanges.Note(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (value != _anchorMax) { _anchorMax = value; UiChanges.Note(); } } }
    public Vector2 pivot { get => _pivot; set { if (value != _pivot) { _pivot = value; UiChanges.Note(); } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (value != _anchoredPosition) { _anchoredPosition = value; UiChanges.Note(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (value != _sizeDelta) { _sizeDelta = value; UiChanges.Note(); } } }

    /// <summary>The layout used instead while the parent is narrower than <see cref="narrowBelow"/> (portrait windows).</summary>
    public RectTransform? whenNarrow { get => _whenNarrow; set { if (value != _whenNarrow) { _whenNarrow = value; UiChanges.Note(); } } }
    public float narrowBelow { get => _narrowBelow; set { if (value != _narrowBelow) { _narrowBelow = value; UiChanges.Note(); } } }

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
        if (_whenNarrow != null && parent.Width < _narrowBelow) return _whenNarrow.Resolve(parent);
        float ax0 = parent.X + parent.Width * _anchorMin.X, ax1 = parent.X + parent.Width * _anchorMax.X;
        float ay0 = parent.Y + parent.Height * _anchorMin.Y, ay1 = parent.Y + parent.Height * _anchorMax.Y;
        float w = ax1 - ax0 + _sizeDelta.X, h = ay1 - ay0 + _sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y;
        return new UiRect(px - w * _pivot.X, py - h * _pivot.Y, w, h);
    }
}
