namespace Tidehall.Platform;

/// <summary>Resolves UI rectangles in canvas units and walks canvases in draw order.</summary>
public static class UiLayout
{
    /// <summary>The canvas an object belongs to (its topmost ancestor with a canvas), or null.</summary>
    public static UiCanvas? CanvasOf(SceneObject obj)
    {
        UiCanvas? found = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            var c = o.GetComponent<UiCanvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>The object's rectangle in canvas units, for a canvas of the given size.</summary>
    public static UiRect Resolve(SceneObject obj, float canvasWidth, float canvasHeight)
    {
        if (obj.Parent == null || obj.GetComponent<UiCanvas>() != null)
            return new UiRect(0, 0, canvasWidth, canvasHeight);
        var parentRect = Resolve(obj.Parent, canvasWidth, canvasHeight);
        return obj.Rect?.Resolve(parentRect) ?? parentRect;
    }

    /// <summary>Root canvases that are shown, by sort order, then the one whose panel was shown last on top.</summary>
    public static void Canvases(Scene scene, List<SceneObject> into)
    {
        into.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].activeSelf && roots[i].GetComponent<UiCanvas>() != null) into.Add(roots[i]);
        into.Sort(static (a, b) =>
        {
            int order = a.SortOrder.CompareTo(b.SortOrder);
            return order != 0 ? order : a.GetComponent<UiCanvas>()!.raisedAt.CompareTo(b.GetComponent<UiCanvas>()!.raisedAt);
        });
    }
}
