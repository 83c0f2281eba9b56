namespace Tidehall.Platform;

/// <summary>What the layouts share: sizing their element and keeping a scroll view that holds it in range.</summary>
internal static class LayoutSizing
{
    public static void FitHeight(SceneObject obj, bool fit, float height)
    {
        if (!fit || obj.Rect == null) return;
        obj.Rect.sizeDelta = obj.Rect.sizeDelta with { Y = height };
        var view = obj.Parent?.GetComponent<ScrollView>();
        if (view != null && view.content == obj) view.Clamp();
    }
}
