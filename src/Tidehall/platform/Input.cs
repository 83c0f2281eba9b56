using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// What the player did this frame. The host fills it before each frame; the scene clears the
/// per-frame parts after it.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _keysDown = new();
    private readonly System.Text.StringBuilder _typed = new();

    public Vector2 pointerPosition { get; set; }
    /// <summary>The primary pointer (mouse button 0 / first touch) went down this frame.</summary>
    public bool pointerDown { get; private set; }
    public bool pointerHeld { get; set; }
    public bool pointerUp { get; private set; }
    public float wheel { get; set; }
    /// <summary>A Control key is held (for shortcuts such as Ctrl+A in a text field).</summary>
    public bool controlHeld { get; set; }

    public bool GetKeyDown(Key key) => _keysDown.Count != 0 && _keysDown.Contains(key);
    public string typedText => _typed.ToString();
    public bool HasTypedText => _typed.Length > 0;

    public void PressPointer(Vector2 at)
    {
        pointerPosition = at;
        pointerDown = true;
        pointerHeld = true;
    }

    public void ReleasePointer(Vector2 at)
    {
        pointerPosition = at;
        pointerUp = true;
        pointerHeld = false;
    }

    public void PressKey(Key key) => _keysDown.Add(key);
    public void Type(char c) => _typed.Append(c);

    /// <summary>Drops this frame's keys and typed text: something above the game has taken them.</summary>
    public void ConsumeKeys()
    {
        if (_keysDown.Count > 0) _keysDown.Clear();
        if (_typed.Length > 0) _typed.Clear();
    }

    /// <summary>Drops this frame's keys but those <paramref name="keep"/> lets through; typed text goes too unless <paramref name="keepTyping"/>.</summary>
    public void ConsumeKeys(Func<Key, bool> keep, bool keepTyping)
    {
        if (_keysDown.Count > 0) _keysDown.RemoveWhere(k => !keep(k));
        if (!keepTyping && _typed.Length > 0) _typed.Clear();
    }

    public void EndFrame()
    {
        pointerDown = false;
        pointerUp = false;
        wheel = 0;
        if (_keysDown.Count > 0) _keysDown.Clear();
        if (_typed.Length > 0) _typed.Clear();
    }
}
