using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Stacks the element's shown children from the top, each as tall as its own <c>sizeDelta.y</c> and
/// stretched across the width less the padding, and makes the element as tall as the stack. Runs only
/// when <see cref="Rebuild"/> is called, after the caller changed which children are shown.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float paddingLeft, paddingTop, paddingRight, paddingBottom;
    public float spacing;
    /// <summary>Whether the element's own height follows the stack (scroll content).</summary>
    public bool fitHeight = true;

    public float ContentHeight { get; private set; }

    public void Rebuild()
    {
        float y = paddingTop;
        bool first = true;
        foreach (var child in gameObject.Children)
        {
            var r = child.Rect;
            if (r == null || !child.activeSelf) continue;
            if (!first) y += spacing;
            first = false;
            r.anchorMin = Vector2.Zero;
            r.anchorMax = new Vector2(1, 0);
            r.pivot = new Vector2(0.5f, 0);
            r.sizeDelta = new Vector2(-(paddingLeft + paddingRight), r.sizeDelta.Y);
            r.anchoredPosition = new Vector2((paddingLeft - paddingRight) / 2, y);
            y += r.sizeDelta.Y;
        }
        ContentHeight = y + paddingBottom;
        LayoutSizing.FitHeight(gameObject, fitHeight, ContentHeight);
    }
}
