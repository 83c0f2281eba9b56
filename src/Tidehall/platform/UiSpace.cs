using System.Numerics;

namespace Tidehall.Platform;

/// <summary>Where UI elements are on the current screen, in canvas units and in screen pixels.</summary>
public static class UiSpace
{
    /// <summary>The canvas scale (screen pixels per canvas unit) of the object's canvas on the current screen.</summary>
    public static float ScaleOf(SceneObject obj)
    {
        var canvas = UiLayout.CanvasOf(obj);
        var p = obj.Scene.Platform;
        return canvas?.ScaleFor(p.ScreenWidth, p.ScreenHeight) ?? 1f;
    }

    /// <summary>The object's rectangle in canvas units on the current screen.</summary>
    public static UiRect RectOf(SceneObject obj)
    {
        var p = obj.Scene.Platform;
        float s = ScaleOf(obj);
        return UiLayout.Resolve(obj, p.ScreenWidth / s, p.ScreenHeight / s, s, p.TextMeasure);
    }

    /// <summary>The centre of the object's rectangle in screen pixels (where a tap on it lands).</summary>
    public static Vector2 ScreenCenterOf(SceneObject obj) => RectOf(obj).Center * ScaleOf(obj);
}
