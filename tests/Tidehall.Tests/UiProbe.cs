using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests;

/// <summary>Finds UI elements on screen the way a player's finger does.</summary>
public static class UiProbe
{
    /// <summary>The screen point at the centre of an element's rectangle.</summary>
    public static Vector2 CenterOf(TestGame t, SceneObject element)
    {
        int w = t.Platform.ScreenWidth, h = t.Platform.ScreenHeight;
        float s = UiLayout.CanvasOf(element)!.ScaleFor(w, h);
        return UiLayout.Resolve(element, w / s, h / s).Center * s;
    }

    /// <summary>Taps the element's centre and runs that frame.</summary>
    public static void Tap(TestGame t, SceneObject element) => t.TapScreen(CenterOf(t, element));

    /// <summary>Whether a tap at the element's centre would reach this very button.</summary>
    public static bool Reachable(TestGame t, SceneObject button) =>
        EventSystem.ButtonOf(t.Game.Scene.EventSystem.HitTest(CenterOf(t, button)))?.gameObject == button;
}
