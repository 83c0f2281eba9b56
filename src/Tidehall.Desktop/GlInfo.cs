using System.Runtime.InteropServices;

namespace Tidehall.Desktop;

/// <summary>What OpenGL implementation the window's context runs on.</summary>
public static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>The GL_RENDERER string of the current context, or "" when it cannot be read.</summary>
    public static string Renderer() => GetString(GlRenderer);

    /// <summary>The GL_VERSION string of the current context (with the driver's own version), or "".</summary>
    public static string Version() => GetString(GlVersion);

    private static string GetString(uint which)
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
            {
                var text = ((delegate* unmanaged<uint, byte*>)fn)(which);
                if (text != null) return Marshal.PtrToStringUTF8((nint)text) ?? "";
            }
        }
        return "";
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
