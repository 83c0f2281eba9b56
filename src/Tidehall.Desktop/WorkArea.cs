using Raylib_cs;
using static Tidehall.Desktop.Native.X11;

namespace Tidehall.Desktop;

/// <summary>
/// The part of the window's monitor that a window may use: the desktop's work area (without panels)
/// where the window manager publishes one, else the whole monitor.
/// </summary>
public static unsafe class WorkArea
{
    /// <summary>Room a window manager's title bar and frame take, kept free when a work area is known.</summary>
    public const int FrameAllowance = 40;

    /// <summary>
    /// Reads the desktop's work area (over all monitors) on another thread, with a display connection
    /// of its own: nothing of the window is needed, so it is asked while the window opens.
    /// </summary>
    public static Task<(int X, int Y, int Width, int Height)?> ReadDesktopAsync() =>
        Task.Run<(int X, int Y, int Width, int Height)?>(() => OperatingSystem.IsLinux() && TryX11WorkArea(out var area) ? area : null);

    /// <summary>The work area on the window's monitor, from the desktop's work area read with <see cref="ReadDesktopAsync"/>.</summary>
    public static (int X, int Y, int Width, int Height) OfCurrentMonitor((int X, int Y, int Width, int Height)? desktop)
    {
        int m = Raylib.GetCurrentMonitor();
        var pos = Raylib.GetMonitorPosition(m);
        var monitor = ((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (monitor.Item3 <= 0 || monitor.Item4 <= 0) return (0, 0, 0, 0);
        if (desktop is not { } area) return monitor;
        // The work area spans every monitor: keep the part on this one, less the window's frame.
        int x0 = Math.Max(monitor.Item1, area.X), y0 = Math.Max(monitor.Item2, area.Y);
        int x1 = Math.Min(monitor.Item1 + monitor.Item3, area.X + area.Width);
        int y1 = Math.Min(monitor.Item2 + monitor.Item4, area.Y + area.Height);
        if (x1 - x0 < 200 || y1 - y0 < 200) return monitor;
        return (x0, y0 + FrameAllowance, x1 - x0, y1 - y0 - FrameAllowance);
    }

    /// <summary>A window size that fits the area, the asked shape kept (scaled down as a whole).</summary>
    public static (int Width, int Height) Fit(int width, int height, int areaWidth, int areaHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0 || (width <= areaWidth && height <= areaHeight)) return (width, height);
        double k = Math.Min(areaWidth / (double)width, areaHeight / (double)height);
        return (Math.Max(200, (int)Math.Floor(width * k)), Math.Max(200, (int)Math.Floor(height * k)));
    }

    private static bool TryX11WorkArea(out (int X, int Y, int Width, int Height) area)
    {
        area = default;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            try
            {
                nuint workArea = XInternAtom(display, "_NET_WORKAREA", 1);
                if (workArea == 0) return false;
                int status = XGetWindowProperty(display, XDefaultRootWindow(display), workArea, 0, 4, 0, XaCardinal,
                    out _, out int format, out nuint items, out _, out byte* data);
                if (status != 0 || data == null) return false;
                try
                {
                    if (format != 32 || items < 4) return false;
                    // 32-bit properties come back as longs.
                    var values = (nint*)data;
                    area = ((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                    return area.Width > 0 && area.Height > 0;
                }
                finally { XFree(data); }
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
