using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// A vertical scroll list. Sits on the viewport element (which also carries a <see cref="UiMask"/>
/// and an image that takes presses); <see cref="content"/> is the child that moves. The content is
/// anchored to the viewport's top edge and its height is its <c>sizeDelta.y</c>, which a layout sets.
/// </summary>
public sealed class ScrollView : Component, IUiPointerHandler
{
    public SceneObject content = null!;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float wheelStep = 80f;

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange();
            return range <= 0 ? 1f : 1f - Math.Clamp(Offset, 0f, range) / range;
        }
        set => SetOffset((1f - Math.Clamp(value, 0f, 1f)) * ScrollRange());
    }

    /// <summary>How far the content is scrolled from the top, in canvas units.</summary>
    public float Offset => -ContentRect.anchoredPosition.Y;

    public void ScrollToTop() => SetOffset(0);

    /// <summary>Pulls the content back into range (after the content or the viewport changed size).</summary>
    public void Clamp() => SetOffset(Offset);

    /// <summary>How far the content can scroll: its height beyond the viewport's.</summary>
    public float ScrollRange() => MathF.Max(0f, ContentRect.sizeDelta.Y - UiSpace.RectOf(gameObject).Height);

    public void OnPointerDown(Vector2 canvasPoint) { }

    public void OnDrag(Vector2 canvasDelta) => SetOffset(Offset - canvasDelta.Y);

    public void OnPointerUp() { }

    /// <summary>Wheel up (positive) moves toward the top.</summary>
    public void OnWheel(float delta) => SetOffset(Offset - delta * wheelStep);

    private RectTransform ContentRect => content.Rect ?? throw new InvalidOperationException("scroll content needs a rect");

    private void SetOffset(float offset)
    {
        var rect = ContentRect;
        float clamped = Math.Clamp(offset, 0f, ScrollRange());
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -clamped);
    }
}
