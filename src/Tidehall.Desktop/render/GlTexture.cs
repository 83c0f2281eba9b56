using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Render;

/// <summary>A texture setting raylib does not offer, set through the context's own OpenGL library.</summary>
internal static unsafe class GlTexture
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>
    /// Makes a one-channel texture read as white with its channel as alpha (text coverage): half the
    /// memory of storing the white beside it. False when the library or the setting is not there.
    /// </summary>
    public static bool ReadAsWhiteAlpha(uint id)
    {
        if (id == 0) return false;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) ||
                !NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var set) ||
                !NativeLibrary.TryGetExport(lib, "glGetTexParameteriv", out var get))
                continue;
            var mask = stackalloc int[] { One, One, One, Red };
            var back = stackalloc int[4];
            ((delegate* unmanaged<int, uint, void>)bind)(Texture2D, id);
            ((delegate* unmanaged<int, int, int*, void>)set)(Texture2D, TextureSwizzleRgba, mask);
            ((delegate* unmanaged<int, int, int*, void>)get)(Texture2D, TextureSwizzleRgba, back);
            ((delegate* unmanaged<int, uint, void>)bind)(Texture2D, 0);
            return back[0] == One && back[1] == One && back[2] == One && back[3] == Red;
        }
        return false;
    }
}
