/*
 * Binds the Xlib calls for opening a connection, finding and inspecting windows, receiving events
 * and reading a window's pixels. A display from XOpenDisplay is passed to the later calls and ends
 * with XCloseDisplay. Events and images are handled as raw bytes, so the offsets below hold only
 * for the 64-bit structure layouts.
 */
using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Native;

/// <summary>Xlib: the calls the host makes on an X connection, with the constants and event layout they need (64-bit).</summary>
internal static unsafe partial class X11
{
    /// <summary>
    /// Event masks for XSelectInput, joined with OR; a new selection replaces this connection's
    /// earlier one on that window.
    /// </summary>
    public const nint ExposureMask = 1 << 15, VisibilityChangeMask = 1 << 16, StructureNotifyMask = 1 << 17;
    /// <summary>The predefined atom of the CARDINAL property type.</summary>
    public const nuint XaCardinal = 6;
    public const int ZPixmap = 2;
    public const int ButtonPress = 4, ButtonRelease = 5, LeftButton = 1;
    /// <summary>Offsets in XButtonEvent.</summary>
    public const int ButtonEventX = 64, ButtonEventY = 68, ButtonEventButton = 84;
    /// <summary>Offsets in XImage.</summary>
    public const int ImageData = 16, ImageBytesPerLine = 44, ImageBitsPerPixel = 48;

    /// <summary>
    /// A zero name takes the display from the DISPLAY environment variable; a zero result means no
    /// connection.
    /// </summary>
    [LibraryImport(NativeLibraries.X11)] public static partial nint XOpenDisplay(nint name);
    [LibraryImport(NativeLibraries.X11)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(NativeLibraries.X11)] public static partial int XDefaultScreen(nint display);
    [LibraryImport(NativeLibraries.X11)] public static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(NativeLibraries.X11, StringMarshalling = StringMarshalling.Utf8)] public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    /// <summary>
    /// The children array is allocated by Xlib and must be released with XFree when it is not null.
    /// </summary>
    [LibraryImport(NativeLibraries.X11)] public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    /// <summary>
    /// Offset and length count 32-bit units, but items of format 32 come back as 64-bit longs: two
    /// of them occupy 16 bytes. The value is released with XFree.
    /// </summary>
    [LibraryImport(NativeLibraries.X11)] public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);
    [LibraryImport(NativeLibraries.X11)] public static partial int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    [LibraryImport(NativeLibraries.X11)] public static partial int XSelectInput(nint display, nuint window, nint mask);
    [LibraryImport(NativeLibraries.X11)] public static partial int XPending(nint display);
    /// <summary>
    /// Blocks while the queue is empty, so check XPending first; the buffer must hold a whole
    /// XEvent, 192 bytes here.
    /// </summary>
    [LibraryImport(NativeLibraries.X11)] public static partial int XNextEvent(nint display, byte* eventBuffer);
    /// <summary>
    /// Returns 0 at once when no event matches; the predicate must not call Xlib functions.
    /// </summary>
    [LibraryImport(NativeLibraries.X11)] public static partial int XCheckIfEvent(nint display, byte* eventReturn, delegate* unmanaged<nint, byte*, nint, int> predicate, nint arg);
    [LibraryImport(NativeLibraries.X11)] public static partial int XFlush(nint display);
    [LibraryImport(NativeLibraries.X11)] public static partial int XSync(nint display, int discard);
    [LibraryImport(NativeLibraries.X11)] public static partial int XFree(void* data);
    /// <summary>
    /// The handler serves the whole process, not one display; the previous one is returned so that
    /// it can be put back.
    /// </summary>
    [LibraryImport(NativeLibraries.X11)] public static partial nint XSetErrorHandler(nint handler);
    [LibraryImport(NativeLibraries.X11)] public static partial byte* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);
}
