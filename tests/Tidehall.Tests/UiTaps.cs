using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests;

/// <summary>Presses UI elements where they are on the screen, so clicks go through the event system.</summary>
public static class UiTaps
{
    /// <summary>The element's rectangle centre in screen pixels.</summary>
    public static Vector2 ScreenCenter(TestGame t, SceneObject obj)
    {
        var canvas = UiLayout.CanvasOf(obj)!;
        float s = canvas.ScaleFor(t.Platform.ScreenWidth, t.Platform.ScreenHeight);
        var rect = UiLayout.Resolve(obj, t.Platform.ScreenWidth / s, t.Platform.ScreenHeight / s);
        return rect.Center * s;
    }

    public static void Tap(TestGame t, SceneObject obj) => t.TapScreen(ScreenCenter(t, obj));

    public static void Tap(TestGame t, Component c) => Tap(t, c.gameObject);

    /// <summary>Moves a bottom-left anchored element so that the centre of <paramref name="target"/> lands on a screen point.</summary>
    public static void MoveOnto(TestGame t, SceneObject movable, SceneObject target, Vector2 screenPoint)
    {
        float s = UiLayout.CanvasOf(movable)!.ScaleFor(t.Platform.ScreenWidth, t.Platform.ScreenHeight);
        var shift = screenPoint / s - ScreenCenter(t, target) / s;
        movable.Rect!.anchoredPosition += shift;
    }
}
