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

    /// <summary>
    /// Null when the window's OpenGL context is current and answers with a version the renderer can
    /// use, else the line that says what is missing. Asked before the game's first GL call: a context
    /// that did not come up would have that call go through a missing function.
    /// </summary>
    public static string? ContextProblem()
    {
        // Asked through GLX, which only X11 systems have; elsewhere the window library's own answer stands.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            if (Glx.glXGetCurrentContext() == 0) return "the window came up without an OpenGL context";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is not installed";
        }
        var version = Version();
        if (version.Length == 0) return "the window's OpenGL context does not answer";
        var (major, minor) = ParseVersion(version);
        if (major * 10 + minor < 33) return $"the graphics driver offers OpenGL {version}; the game needs 3.3";
        return null;
    }

    /// <summary>The leading "major.minor" of a GL_VERSION string ("4.5 (Compatibility Profile) Mesa 22.3.6" is 4, 5); 0, 0 when there is none.</summary>
    /// (Read by hand: it is asked on the way to the first frame, where loading the regular expression
    /// library and making a matcher cost more than the window's whole check.)
    public static (int Major, int Minor) ParseVersion(string version)
    {
        var text = version.AsSpan().TrimStart();
        int dot = text.IndexOf('.');
        if (dot <= 0) return (0, 0);
        int end = dot + 1;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return Number(text[..dot], out int major) && Number(text[(dot + 1)..end], out int minor) ? (major, minor) : (0, 0);
    }

    private static bool Number(ReadOnlySpan<char> digits, out int value)
    {
        value = 0;
        if (digits.IsEmpty) return false;
        foreach (char c in digits)
            if (!char.IsAsciiDigit(c)) return false;
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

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
