using System.Numerics;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.Track;

namespace Tidehall.Sim;

/// <summary>
/// A player's hand and eyes: everything it does goes through the platform's input (pointer taps at
/// screen points, the mouse wheel, keys), and a frame runs after each, as in the window. What it
/// looks at is what the screen shows: where a car is drawn, and which element a point would hit.
/// </summary>
public sealed class Hand
{
    private readonly GameScene _game;
    private readonly HeadlessPlatform _platform;
    private readonly Action _frame;

    /// <param name="frame">Runs one frame of the game (the run counts time and checks the game there).</param>
    public Hand(GameScene game, HeadlessPlatform platform, Action frame)
    {
        _game = game;
        _platform = platform;
        _frame = frame;
    }

    public const float FrameSeconds = 1f / 60f;

    private int Width => _platform.ScreenWidth;
    private int Height => _platform.ScreenHeight;

    public void Frame() => _frame();

    /// <summary>Lets the game run on its own for a while (at least one frame).</summary>
    public void Wait(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / FrameSeconds));
        for (int i = 0; i < frames; i++) _frame();
    }

    /// <summary>The screen point at the centre of a UI element.</summary>
    public Vector2 CenterOf(SceneObject element)
    {
        float s = UiLayout.CanvasOf(element)!.ScaleFor(Width, Height);
        return UiLayout.Resolve(element, Width / s, Height / s).Center * s;
    }

    /// <summary>Whether a tap at the button's centre would press this very button.</summary>
    public bool Reachable(SceneObject button) =>
        button.activeInHierarchy && EventSystem.ButtonOf(_game.Scene.EventSystem.HitTest(CenterOf(button)))?.gameObject == button;

    /// <summary>Taps the button if it can be seen and reached; returns whether it was tapped.</summary>
    public bool Tap(SceneObject button)
    {
        if (!Reachable(button)) return false;
        _platform.Tap(CenterOf(button));
        _frame();
        return true;
    }

    public void PressKey(Key key)
    {
        _platform.PressKey(key);
        _frame();
    }

    /// <summary>Scrolls a list with the mouse wheel until the button is reachable, then taps it. Returns whether it was tapped.</summary>
    public bool TapInList(ScrollView list, SceneObject button) => ScrollTo(list, button) && Tap(button);

    /// <summary>Scrolls a list with the mouse wheel until the button is reachable; returns whether it is.</summary>
    public bool ScrollTo(ScrollView list, SceneObject button)
    {
        var over = CenterOf(list.gameObject);
        for (int turn = 0; turn < 60; turn++)
        {
            if (!button.activeInHierarchy) return false;
            if (Reachable(button)) return true;
            float y = CenterOf(button).Y;
            // The wheel moves the list up (positive) or down (negative) by one step.
            float wheel = y < over.Y ? 1 : -1;
            float before = list.Offset;
            _platform.Input.pointerPosition = over;
            _platform.Input.wheel = wheel;
            _frame();
            _platform.Input.wheel = 0;
            if (list.Offset == before) return Reachable(button);
        }
        return false;
    }

    /// <summary>Where the car's body shows on the screen, if the player can see and touch it there.</summary>
    public Vector2? TouchPointOf(FishMove car)
    {
        var obj = car.gameObject;
        var center = obj.position + new Vector3(0, car.MyBoxColliderSize.Y * 0.5f, 0);
        var camera = _game.Camera;
        var p = camera.WorldToScreenPoint(center, Width, Height);
        if (!(p.Z > 0) || p.X < 8 || p.Y < 8 || p.X > Width - 8 || p.Y > Height - 8) return null;
        var point = new Vector2(p.X, p.Y);
        if (_game.Scene.EventSystem.HitTest(point) != null) return null;
        // Another car drawn in front takes the touch: the player sees that and picks another.
        var ray = camera.ScreenPointToRay(point, Width, Height);
        if (!_game.Scene.Raycast(ray, out var hit) || hit.gameObject != obj) return null;
        return point;
    }

    /// <summary>Taps the car where it shows; returns false when it cannot be touched now.</summary>
    public bool TapCar(FishMove car)
    {
        if (TouchPointOf(car) is not { } point) return false;
        _platform.Tap(point);
        _frame();
        return true;
    }

    /// <summary>Taps the first shown object of the tag that can be touched (the bonus airplane).</summary>
    public bool TapTagged(string tag)
    {
        var camera = _game.Camera;
        foreach (var collider in _game.Scene.Colliders)
        {
            var obj = collider.gameObject;
            if (obj.Tag != tag || !obj.activeInHierarchy) continue;
            var p = camera.WorldToScreenPoint(obj.position + collider.center, Width, Height);
            if (!(p.Z > 0) || p.X < 8 || p.Y < 8 || p.X > Width - 8 || p.Y > Height - 8) continue;
            var point = new Vector2(p.X, p.Y);
            if (_game.Scene.EventSystem.HitTest(point) != null) continue;
            var ray = camera.ScreenPointToRay(point, Width, Height);
            if (!_game.Scene.Raycast(ray, out var hit) || hit.gameObject != obj) continue;
            _platform.Tap(point);
            _frame();
            return true;
        }
        return false;
    }
}
