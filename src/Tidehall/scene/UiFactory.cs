/*
 * Creates scene objects and gives each its RectTransform and UI component in one call, so a UI
 * tree can be written as nested calls. Canvas makes a root without a parent, Node makes a bare
 * child in its parent's scene, and the image, text and button helpers build on Node. Those three
 * return the component instead of the object, so callers go through gameObject to hang further
 * children below it.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>Short-hands for building UI trees in code.</summary>
public static class UiFactory
{
    public static SceneObject Canvas(Platform.Scene scene, string name, int sortOrder)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<UiCanvas>();
        o.SortOrder = sortOrder;
        return o;
    }

    public static SceneObject Node(SceneObject parent, string name, RectTransform rect)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.Rect = rect;
        return o;
    }

    public static UiImage Image(SceneObject parent, string name, RectTransform rect, Color32 color,
        float radius = 0, Sprite? sprite = null, bool raycastTarget = true)
    {
        var o = Node(parent, name, rect);
        var img = o.AddComponent(new UiImage { color = color, cornerRadius = radius, sprite = sprite, raycastTarget = raycastTarget });
        return img;
    }

    public static UiText Text(SceneObject parent, string name, RectTransform rect, string text, float size,
        Color32 color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Node(parent, name, rect);
        return o.AddComponent(new UiText { text = text, fontSize = size, color = color, alignment = align });
    }

    /// <summary>A text widget showing a row of our own text table (rewritten when the language is set).</summary>
    public static UiText Text(SceneObject parent, string name, RectTransform rect, Localization.OwnText text, float size,
        Color32 color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // The string overload builds the widget from the row's text as it is now; the ownText link
        // has to follow, since the string alone does not tell which row it came from.
        var widget = Text(parent, name, rect, text.Text, size, color, align);
        widget.ownText = text;
        return widget;
    }

    public static UiButton Button(SceneObject parent, string name, RectTransform rect, Color32 color, float radius,
        Action? onClick = null, Sprite? sprite = null)
    {
        var img = Image(parent, name, rect, color, radius, sprite);
        var button = img.gameObject.AddComponent(new UiButton());
        // With a null onClick the button is still built, only without a listener, and the caller
        // can add one through the returned component.
        if (onClick != null) button.AddListener(onClick);
        return button;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
