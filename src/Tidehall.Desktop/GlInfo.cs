using System.Runtime.InteropServices;
using Tidehall.Desktop.Native;

namespace Tidehall.Desktop;

/// <summary>What OpenGL implementation the window's context runs on.</summary>
public static unsafe class GlInfo
{
    /// <summary>The GL_RENDERER string of the current context, or "" when it cannot be read.</summary>
    public static string Renderer() => GetString(Gl.Renderer);

    /// <summary>The GL_VERSION string of the current context (with the driver's own version), or "".</summary>
    public static string Version() => GetString(Gl.Version);

    private static string GetString(uint which)
    {
        try
        {
            var text = Gl.glGetString(which);
            return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>
    /// True for Mesa's rasterisers that run on the processor (llvmpipe, softpipe, swrast): there
    /// multisampling multiplies the cost of every pixel.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
}
