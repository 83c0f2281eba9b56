using static Tidehall.Desktop.Native.X11;

namespace Tidehall.Desktop;

/// <summary>
/// Whether the window can be opened at all, asked before raylib is: its window library ends the
/// process (a null call) when the display named cannot be reached, and it speaks only X11.
/// </summary>
public static class DisplayCheck
{
    private static nint _probe;

    /// <summary>Null when an X display can be opened, else the line that says why not.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        // Windows and macOS have their own window systems, always there for a desktop session.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no graphical display (DISPLAY or WAYLAND_DISPLAY is not set)"
                : $"the game's window needs an X display, and only WAYLAND_DISPLAY ({wayland}) is set: start it where XWayland provides DISPLAY";
        nint opened;
        try
        {
            // Xlib reads DISPLAY itself, as the window library will.
            opened = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        if (opened == 0) return $"cannot open the X display \"{display}\" (DISPLAY)";
        // The connection stays open, idle, for the rest of the run: closed here, before the window
        // library opens its own, one start in a dozen or so crashed inside the window's opening.
        if (_probe == 0) _probe = opened;
        else XCloseDisplay(opened);
        return null;
    }
}
