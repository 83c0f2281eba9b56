using Raylib_cs;
using Tidehall.Platform;

namespace Tidehall.Desktop;

/// <summary>Copies raylib's mouse and keyboard state and key queue of this frame into the game's input.</summary>
public static class RaylibInput
{
    // The keys the game knows, by raylib's key code (Key.None for the others), and their codes. Plain
    // arrays: the first frame reads them, and a dictionary over these enums would be compiled for it at start.
    private static readonly Key[] ByCode = BuildByCode();
    private static readonly KeyboardKey[] Known = KnownCodes();

    private static KeyboardKey[] KnownCodes()
    {
        int n = 0;
        foreach (var key in ByCode) if (key != Key.None) n++;
        var known = new KeyboardKey[n];
        for (int code = 0, i = 0; code < ByCode.Length; code++)
            if (ByCode[code] != Key.None) known[i++] = (KeyboardKey)code;
        return known;
    }

    private static Key[] BuildByCode()
    {
        var map = new Key[512]; // raylib's key codes end below 350
        map[(int)KeyboardKey.Escape] = Key.Escape;
        map[(int)KeyboardKey.Space] = Key.Space;
        map[(int)KeyboardKey.Enter] = Key.Enter;
        map[(int)KeyboardKey.KpEnter] = Key.Enter;
        map[(int)KeyboardKey.Backspace] = Key.Backspace;
        map[(int)KeyboardKey.Tab] = Key.Tab;
        map[(int)KeyboardKey.Up] = Key.Up;
        map[(int)KeyboardKey.Down] = Key.Down;
        map[(int)KeyboardKey.Left] = Key.Left;
        map[(int)KeyboardKey.Right] = Key.Right;
        map[(int)KeyboardKey.F1] = Key.F1;
        map[(int)KeyboardKey.F2] = Key.F2;
        map[(int)KeyboardKey.F11] = Key.F11;
        map[(int)KeyboardKey.F12] = Key.F12;
        map[(int)KeyboardKey.Delete] = Key.Delete;
        map[(int)KeyboardKey.Home] = Key.Home;
        map[(int)KeyboardKey.End] = Key.End;
        for (int i = 0; i < 26; i++) map[(int)KeyboardKey.A + i] = (Key)((int)Key.A + i);
        return map;
    }

    /// <summary>The game's key for raylib's key code <paramref name="code"/>; <see cref="Key.None"/> for one the game does not use.</summary>
    public static Key Of(int code) => code >= 0 && code < ByCode.Length ? ByCode[code] : Key.None;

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
        input.controlHeld = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // The key queue keeps a tap shorter than a frame (down and up between two polls), which the
        // key state alone misses.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // A Ctrl+A tapped within one frame has Ctrl up again by the poll: its press in the queue still counts.
            if (k is (int)KeyboardKey.LeftControl or (int)KeyboardKey.RightControl) input.controlHeld = true;
            else if (Of(k) is var key and not Key.None) input.PressKey(key);
        }
        foreach (var from in Known)
            if (Raylib.IsKeyPressed(from)) input.PressKey(ByCode[(int)from]);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) foreach (var ch in char.ConvertFromUtf32(c)) input.Type(ch);
    }
}
