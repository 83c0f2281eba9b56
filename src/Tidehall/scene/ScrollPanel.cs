using System.Numerics;
using Tidehall.Platform;
using Tidehall.Ui;

namespace Tidehall.Scene;

/// <summary>
/// A masked viewport whose one content child, anchored at its top, moves with drags and the wheel.
/// </summary>
public sealed class ScrollPanel : Component, IUiPointerHandler, IVerticalScroll
{
    public SceneObject Content = null!;
    public float wheelStep = 90f;

    /// <summary>How far the content reaches below the viewport, in canvas units.</summary>
    public float Overflow
    {
        get
        {
            var canvas = UiLayout.CanvasOf(gameObject);
            int w = scene.Platform.ScreenWidth, h = scene.Platform.ScreenHeight;
            float s = canvas?.ScaleFor(w, h) ?? 1f;
            var view = UiLayout.Resolve(gameObject, w / s, h / s);
            return MathF.Max(0, Content.Rect!.sizeDelta.Y - view.Height);
        }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            float overflow = Overflow;
            return overflow <= 0 ? 1 : 1 - Offset / overflow;
        }
        set => SetOffset((1 - Math.Clamp(value, 0f, 1f)) * Overflow);
    }

    // The content's pivot is its top and y grows down, so scrolling down moves it up.
    private float Offset => -Content.Rect!.anchoredPosition.Y;

    private void SetOffset(float offset)
    {
        var rect = Content.Rect!;
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -Math.Clamp(offset, 0, Overflow));
    }

    public void OnPointerDown(Vector2 canvasPoint) { }

    public void OnDrag(Vector2 canvasDelta) => MoveBy(-canvasDelta.Y);

    public void OnPointerUp() { }

    public void OnWheel(float delta) => MoveBy(-delta * wheelStep);

    private void MoveBy(float down) => SetOffset(Offset + down);
}
