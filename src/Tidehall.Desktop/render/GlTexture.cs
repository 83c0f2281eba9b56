using static Tidehall.Desktop.Native.Gl;

namespace Tidehall.Desktop.Render;

/// <summary>A texture setting raylib does not offer, set through the context's own OpenGL library.</summary>
internal static unsafe class GlTexture
{
    /// <summary>
    /// Makes a one-channel texture read as white with its channel as alpha (text coverage): half the
    /// memory of storing the white beside it. False when the library or the setting is not there.
    /// </summary>
    public static bool ReadAsWhiteAlpha(uint id)
    {
        if (id == 0) return false;
        try
        {
            var mask = stackalloc int[] { One, One, One, (int)Red };
            var back = stackalloc int[4];
            glBindTexture(Texture2DTarget, id);
            glTexParameteriv(Texture2DTarget, TextureSwizzleRgba, mask);
            glGetTexParameteriv(Texture2DTarget, TextureSwizzleRgba, back);
            glBindTexture(Texture2DTarget, 0);
            return back[0] == One && back[1] == One && back[2] == One && back[3] == (int)Red;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
