using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Native;

/// <summary>raylib's rlgl entry points that Raylib-cs does not bind.</summary>
internal static partial class RaylibNative
{
    [LibraryImport(NativeLibraries.Raylib)]
    public static partial void rlBlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);
}
