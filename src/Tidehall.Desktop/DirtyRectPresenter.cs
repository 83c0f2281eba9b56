using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehall.Desktop.Native;
using Tidehall.Desktop.Render;
using static Tidehall.Desktop.Native.Glx;
using static Tidehall.Desktop.Native.X11;

namespace Tidehall.Desktop;

/// <summary>
/// Shows a frame by copying only the parts it changed from the drawn screen to the window
/// (GLX_MESA_copy_sub_buffer), instead of swapping: under a software renderer every shown pixel is
/// a memory copy into the X server, and the drawn screen, never swapped, keeps the last frame for
/// the next one to draw over. Whole frames go out when the window was uncovered or resized, and
/// every so often in any case.
/// </summary>
internal sealed unsafe class DirtyRectPresenter : IFramePresenter
{
    // A window can close while it is being looked at: the error that brings is this connection's own
    // business and is dropped, where Xlib's default handler would end the program. Others go on as before.
    private static nint _watchDisplay, _previousHandler;

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint error)
    {
        if (display == Volatile.Read(ref _watchDisplay) || _previousHandler == 0) return 0;
        return ((delegate* unmanaged<nint, nint, int>)_previousHandler)(display, error);
    }

    /// <summary>Frames between two whole ones, whatever changed.</summary>
    public const int WholeEvery = 120;

    // One more copy to the X server costs about what this many more pixels would.
    private const long PresentSlack = 30_000;

    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;
    private readonly nint _display;
    private readonly nint _drawable;
    private readonly List<PixelRect> _rects = new(16);
    private Task<nint>? _watching;
    private nint _watch;
    private readonly byte[] _event = new byte[192];
    private int _sinceWhole;
    private int _width, _height;

    private DirtyRectPresenter(nint display, nint drawable, nint copySubBuffer)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copySubBuffer;
        // Finding the window among the X server's (a few round trips each) is done aside, once the
        // connection is open and its errors are this presenter's.
        nint x = XOpenDisplay(0);
        if (x != 0)
        {
            Volatile.Write(ref _watchDisplay, x);
            if (_previousHandler == 0) _previousHandler = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
            _watching = Task.Run(() => WatchWindow(x));
        }
    }

    /// <summary>A presenter for the current GLX window, or null when the driver cannot copy part of a frame.</summary>
    public static DirtyRectPresenter? TryCreate()
    {
        try
        {
            nint display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains(CopySubBufferExtension)) return null;
            nint fn = glXGetProcAddressARB("glXCopySubBufferMESA");
            return fn == 0 ? null : new DirtyRectPresenter(display, drawable, fn);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Shows what <paramref name="changed"/> marks of the frame just drawn (all of it when the window
    /// asks). True when it swapped instead: the screen's pixels are then not the frame's any more.
    /// </summary>
    public bool Present(ScreenDamage changed, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        bool resized = width != _width || height != _height;
        bool whole = TakeExposed() || ++_sinceWhole >= WholeEvery || resized;
        _width = width;
        _height = height;
        Frames++;
        if (resized)
        {
            // The driver learns the window's new size when it swaps: a part copied before that
            // would land where the old size put it.
            _sinceWhole = 0;
            Raylib.SwapScreenBuffer();
            Shown += 1;
            return true;
        }
        if (whole || changed.All || changed.Width != width || changed.Height != height)
        {
            _sinceWhole = 0;
            _copySubBuffer(_display, _drawable, 0, 0, width, height);
            Shown += 1;
            return false;
        }
        changed.Rects(_rects, PresentSlack);
        // The copy's corner is the lower left one, as GL counts rows.
        long area = 0;
        foreach (var r in _rects)
        {
            _copySubBuffer(_display, _drawable, r.X, height - r.Bottom, r.Width, r.Height);
            area += r.Area;
        }
        Shown += area / ((double)width * height);
        return false;
    }

    public bool KeepsFrame => true;

    /// <summary>Frames shown, and the sum over them of the part of the window each copied.</summary>
    public long Frames { get; private set; }
    public double Shown { get; private set; }

    public string Summary(double uiLeftShare) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"screen: the changed parts shown, {100 * Shown / Math.Max(Frames, 1):F0}% of the window a frame ({(Watching ? "the window watched for being uncovered" : "no watch on the window: every frame whole")}); {100 * uiLeftShare:F0}% of the elements of the menus and the HUD left on it as they were");

    /// <summary>True once the window is watched for being uncovered (false: every frame goes out whole).</summary>
    public bool Watching => _watch != 0;

    /// <summary>True once the window was shown, uncovered, moved or resized since the last call: its pixels may be gone.</summary>
    private bool TakeExposed()
    {
        if (_watching != null)
        {
            if (!_watching.IsCompleted) return true;
            _watch = _watching.IsCompletedSuccessfully ? _watching.Result : 0;
            _watching = null;
            return true;
        }
        // Without a watch on the window, every frame goes out whole.
        if (_watch == 0) return true;
        bool any = false;
        fixed (byte* e = _event)
            while (XPending(_watch) > 0)
            {
                XNextEvent(_watch, e);
                any = true;
            }
        return any;
    }

    /// <summary>A connection of its own that hears when this process's window is exposed or reconfigured.</summary>
    private nuint _window;

    /// <summary>
    /// The window's pixels as the X server holds them (red, green, blue, alpha bytes, top row first),
    /// for checking what was shown; false while the window is not watched.
    /// </summary>
    public bool ReadWindow(byte[] into, int width, int height)
    {
        if (_watch == 0 || _window == 0) return false;
        XSync(_display, 0);
        var image = XGetImage(_watch, _window, 0, 0, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
        if (image == null) return false;
        try
        {
            int bytesPerLine = *(int*)(image + ImageBytesPerLine), bitsPerPixel = *(int*)(image + ImageBitsPerPixel);
            byte* data = *(byte**)(image + ImageData);
            if (bitsPerPixel != 32 || data == null) return false;
            for (int y = 0; y < height; y++)
            {
                byte* row = data + (long)y * bytesPerLine;
                for (int x = 0; x < width; x++)
                {
                    // A 24-bit TrueColor visual keeps blue, green, red in the low bytes of each word.
                    int o = 4 * (y * width + x);
                    into[o] = row[4 * x + 2];
                    into[o + 1] = row[4 * x + 1];
                    into[o + 2] = row[4 * x];
                    into[o + 3] = 255;
                }
            }
            return true;
        }
        finally
        {
            XFree(*(void**)(image + ImageData));
            XFree(image);
        }
    }

    private nint WatchWindow(nint x)
    {
        nuint pidAtom = XInternAtom(x, "_NET_WM_PID", 1);
        nuint window = pidAtom == 0 ? 0 : FindOwnWindow(x, XDefaultRootWindow(x), pidAtom, Environment.ProcessId, 0, out _);
        if (window == 0)
        {
            XCloseDisplay(x);
            return 0;
        }
        _window = window;
        XSelectInput(x, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
        XFlush(x);
        return x;
    }

    /// <summary>The largest window under <paramref name="parent"/> (two levels: window managers frame their clients) that carries this process's id.</summary>
    private static nuint FindOwnWindow(nint x, nuint parent, nuint pidAtom, int pid, int depth, out long area)
    {
        area = 0;
        nuint best = 0;
        if (XQueryTree(x, parent, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = children[i];
                if (PidOf(x, w, pidAtom) == pid && XGetGeometry(x, w, out _, out _, out _, out uint width, out uint height, out _, out _) != 0)
                {
                    long a = (long)width * height;
                    if (a > area) { area = a; best = w; }
                }
                else if (depth < 2)
                {
                    var found = FindOwnWindow(x, w, pidAtom, pid, depth + 1, out long a);
                    if (found != 0 && a > area) { area = a; best = found; }
                }
            }
        }
        finally
        {
            if (children != null) XFree(children);
        }
        return best;
    }

    private static long PidOf(nint x, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(x, window, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out byte* value) != 0)
            return -1;
        try
        {
            // Format 32 properties come as C longs.
            return format == 32 && items == 1 && value != null ? (long)*(nint*)value : -1;
        }
        finally
        {
            if (value != null) XFree(value);
        }
    }

    public void Dispose()
    {
        try
        {
            var watch = _watching != null ? (_watching.Wait(TimeSpan.FromSeconds(1)) ? _watching.Result : 0) : _watch;
            if (watch != 0) XCloseDisplay(watch);
        }
        catch (AggregateException)
        {
        }
        _watch = 0;
        _watching = null;
    }
}
