using Raylib_cs;
using Tidehall.Platform;

namespace Tidehall.Desktop;

/// <summary>Copies raylib's mouse and keyboard state and key queue of this frame into the game's input.</summary>
public static class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Key> KeyMap = Keys.ToDictionary(k => k.From, k => k.To);

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        };
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="input"/>; the left button's presses and releases come from <paramref name="clicks"/> when there is one.</summary>
    public static void Poll(Input input, ClickKeeper? clicks = null)
    {
        var mouse = Raylib.GetMousePosition();
        input.pointerPosition = mouse;
        if (clicks != null) clicks.Deliver(input, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(mouse);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(mouse);
            input.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        input.wheel = Raylib.GetMouseWheelMove();
        // The key queue keeps a tap shorter than a frame (down and up between two polls), which the
        // key state alone misses.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyMap.TryGetValue((KeyboardKey)k, out var key)) input.PressKey(key);
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyPressed(from)) input.PressKey(to);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) foreach (var ch in char.ConvertFromUtf32(c)) input.Type(ch);
    }
}
