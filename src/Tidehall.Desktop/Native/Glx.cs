/*
 * Reaches the GLX context, display and drawable current on the calling thread; the three getters
 * return zero when there is none.
 */
using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Native;

/// <summary>GLX: the X window and connection behind the current GL context, and its extensions.</summary>
internal static partial class Glx
{
    public const string CopySubBufferExtension = "GLX_MESA_copy_sub_buffer";

    [LibraryImport(NativeLibraries.Glx)] public static partial nint glXGetCurrentContext();
    [LibraryImport(NativeLibraries.Glx)] public static partial nint glXGetCurrentDisplay();
    [LibraryImport(NativeLibraries.Glx)] public static partial nint glXGetCurrentDrawable();
    [LibraryImport(NativeLibraries.Glx)] public static partial nint glXQueryExtensionsString(nint display, int screen);
    /// <summary>
    /// A non-zero address does not prove support, so the extension must first be found in the
    /// space-separated list from glXQueryExtensionsString.
    /// </summary>
    [LibraryImport(NativeLibraries.Glx, StringMarshalling = StringMarshalling.Utf8)] public static partial nint glXGetProcAddressARB(string name);
}
