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
            var c = o.OwnCanvas;
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>
    /// The object's rectangle in canvas units, for a canvas of the given size drawn at
    /// <paramref name="scale"/> pixels a unit: as the screen shows it, flow rows laid out with
    /// <paramref name="measure"/> (the platform's) when one is given.
    /// </summary>
    public static UiRect Resolve(SceneObject obj, float canvasWidth, float canvasHeight, float scale = 1f, ITextMeasure? measure = null)
    {
        if (obj.Parent == null || obj.OwnCanvas != null)
            return new UiRect(0, 0, canvasWidth, canvasHeight);
        var parentRect = Resolve(obj.Parent, canvasWidth, canvasHeight, scale, measure);
        var rect = obj.Rect?.Resolve(parentRect) ?? parentRect;
        if (measure == null) return rect;
        // The places are gathered only where there is a row: most objects (asked for every frame by
        // some) are in none and own none.
        List<FlowPlace>? places = null;
        if (obj.Parent.OwnFlow is { } rowFlow)
        {
            places = new List<FlowPlace>();
            Flow(obj.Parent, rowFlow, parentRect, scale, measure, places);
            foreach (var place in places)
                if (place.Child == obj) rect = Placed(place, parentRect);
            places.Clear();
        }
        return obj.OwnFlow is { } flow ? Flow(obj, flow, rect, scale, measure, places ?? new List<FlowPlace>()) : rect;
    }

    /// <summary>Where a flow row placed one of its children: its left edge in the row and its width, in canvas units.</summary>
    public readonly record struct FlowPlace(SceneObject Child, float X, float Width);

    /// <summary>
    /// Lays out the children of a flow row (see <see cref="UiFlow"/>) left to right, appending their
    /// places to <paramref name="into"/>; returns the row's own rectangle, shrunk to its children
    /// when it fits its width. Texts are as wide as <paramref name="measure"/> reads them at the
    /// canvas scale <paramref name="scale"/> (pixels a canvas unit), as the screen shows them.
    /// </summary>
    public static UiRect Flow(SceneObject row, UiFlow flow, UiRect rect, float scale, ITextMeasure measure, List<FlowPlace> into)
    {
        int start = into.Count;
        float x = flow.padding;
        bool skipNextImage = false;
        var children = row.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf || child.Rect == null) continue;
            var text = child.GetComponent<UiText>();
            float w;
            if (text != null)
            {
                if (string.IsNullOrEmpty(text.text)) { skipNextImage = true; continue; }
                w = measure.Width(text.text, text.fontSize * scale) / scale + 2;
            }
            else
            {
                if (skipNextImage && child.GetComponent<UiImage>() != null) { skipNextImage = false; continue; }
                w = child.Rect.sizeDelta.X;
            }
            skipNextImage = false;
            if (into.Count > start) x += flow.spacing;
            into.Add(new FlowPlace(child, x, w));
            x += w;
        }
        x += flow.padding;
        return flow.fitWidth ? rect with { Width = x } : rect;
    }

    /// <summary>A child's rectangle at its place in a flow row laid out in <paramref name="rowRect"/>.</summary>
    public static UiRect Placed(in FlowPlace place, UiRect rowRect)
    {
        var own = place.Child.Rect!.Resolve(rowRect);
        return new UiRect(rowRect.X + place.X, own.Y, place.Width, own.Height);
    }

    /// <summary>Root canvases that are shown, by sort order, then the one whose panel was shown last on top.</summary>
    public static void Canvases(Scene scene, List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(Canvases(scene));
    }

    /// <summary>
    /// The same list, kept by the scene and made again only after a change to the UI (see
    /// <see cref="UiChanges"/>): the walks of a frame, the hover help's and the hit tests', share it.
    /// It is the scene's own: read it before the UI changes again, never change it.
    /// </summary>
    internal static List<SceneObject> Canvases(Scene scene)
    {
        long changes = UiChanges.Count;
        var list = scene.ShownCanvases;
        if (scene.ShownCanvasesAt == changes) return list;
        list.Clear();
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].activeSelf && roots[i].OwnCanvas != null) list.Add(roots[i]);
        list.Sort(static (a, b) =>
        {
            int order = a.SortOrder.CompareTo(b.SortOrder);
            return order != 0 ? order : a.OwnCanvas!.raisedAt.CompareTo(b.OwnCanvas!.raisedAt);
        });
        scene.ShownCanvasesAt = changes;
        return list;
    }
}
