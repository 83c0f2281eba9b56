using System.Numerics;
using System.Runtime.InteropServices;
using Tidehall.Platform;
using static Tidehall.Desktop.Native.Glx;
using static Tidehall.Desktop.Native.X11;

namespace Tidehall.Desktop;

/// <summary>
/// Keeps every press and release of the left button, also those shorter than a frame. raylib reads
/// the button's state once a frame, so a press and its release between two reads (a touchpad's tap
/// sends both at once; any click during a slow frame) never shows. Just before raylib reads the
/// window's events, the events waiting on its X connection are looked through, without taking any
/// from it; the game then gets the presses and releases in order, one a frame.
/// </summary>
public sealed unsafe class ClickKeeper
{
    private const int MaxSeen = 64;

    // Filled by the look through the queue (on the frame loop's thread, inside XCheckIfEvent).
    private static readonly (bool Down, Vector2 At)[] Seen = new (bool, Vector2)[MaxSeen];
    private static int _seenCount;

    private readonly nint _display;
    private readonly Queue<(bool Down, Vector2 At)> _pending = new(MaxSeen);
    private bool _down;

    private ClickKeeper(nint display) => _display = display;

    /// <summary>A keeper for the window of the current GLX context; null when there is none (then raylib's state is all there is).</summary>
    public static ClickKeeper? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        try
        {
            nint display = glXGetCurrentDisplay();
            return display == 0 ? null : new ClickKeeper(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Notes the left button's presses and releases waiting for raylib's next poll; call it just before the poll.</summary>
    public void BeforePoll()
    {
        _seenCount = 0;
        byte* ignored = stackalloc byte[256];
        // The look answers "no" for every event, so nothing is taken from the queue; Xlib reads what
        // the server has sent into the queue first.
        XCheckIfEvent(_display, ignored, &Look, 0);
        for (int i = 0; i < _seenCount; i++)
        {
            // Not read while the game is paused (minimised): only the latest are kept.
            if (_pending.Count == MaxSeen) _pending.Dequeue();
            _pending.Enqueue(Seen[i]);
        }
    }

    [UnmanagedCallersOnly]
    private static int Look(nint display, byte* e, nint arg)
    {
        int type = *(int*)e;
        if ((type == ButtonPress || type == ButtonRelease) && *(uint*)(e + ButtonEventButton) == LeftButton && _seenCount < MaxSeen)
            Seen[_seenCount++] = (type == ButtonPress, new Vector2(*(int*)(e + ButtonEventX), *(int*)(e + ButtonEventY)));
        return 0;
    }

    /// <summary>Gives the game this frame's press or release (<paramref name="held"/>: raylib's state of the button now).</summary>
    public void Deliver(Input input, Vector2 mouse, bool held) => Deliver(_pending, ref _down, input, mouse, held);

    /// <summary>
    /// The first change of the button's state still waiting goes to the game: a press and a release
    /// that came together reach it in two frames. With nothing waiting, the game follows raylib's
    /// state, so a change that came and went unseen cannot leave the button held.
    /// </summary>
    public static void Deliver(Queue<(bool Down, Vector2 At)> pending, ref bool down, Input input, Vector2 mouse, bool held)
    {
        bool changed = false;
        while (pending.TryDequeue(out var e))
        {
            if (e.Down == down) continue;
            Apply(e.Down, e.At, ref down, input);
            changed = true;
            break;
        }
        if (!changed && pending.Count == 0 && held != down) Apply(held, mouse, ref down, input);
        input.pointerHeld = down;
    }

    private static void Apply(bool press, Vector2 at, ref bool down, Input input)
    {
        down = press;
        if (press) input.PressPointer(at);
        else input.ReleasePointer(at);
    }
}
