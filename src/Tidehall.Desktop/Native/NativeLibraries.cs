using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Native;

/// <summary>
/// The native libraries the desktop host calls, and the one policy for finding them: an import
/// names a library by the constant here; the first of its file names that loads is the one used
/// (a distribution without the versioned name of a library still has its development link, and
/// a GLVND system has libOpenGL for the GL calls). A library that is not there at all throws
/// <see cref="DllNotFoundException"/> on the first call, which every caller treats as "not here".
/// </summary>
internal static class NativeLibraries
{
    public const string Gl = "libGL.so.1";
    /// <summary>GLX: in libGL itself (the copy raylib's context came from), else GLVND's own library.</summary>
    public const string Glx = "libGLX.so.0";
    public const string X11 = "libX11.so.6";
    public const string Fontconfig = "libfontconfig.so.1";
    public const string Asound = "libasound.so.2";
    public const string Libc = "libc";
    /// <summary>raylib's own library (the one Raylib-cs loads), for the few entry points it does not bind.</summary>
    public const string Raylib = "raylib";

    private static readonly string[] GlFiles = { Gl, "libGL.so", "libOpenGL.so.0" };
    private static readonly string[] GlxFiles = { Gl, "libGL.so", Glx };
    private static readonly string[] X11Files = { X11, "libX11.so" };
    private static readonly string[] FontconfigFiles = { Fontconfig, "libfontconfig.so" };

#pragma warning disable CA2255 // The host is a program, not a library: its imports are found the one way from its first instruction.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        var files = name switch
        {
            Gl => GlFiles,
            Glx => GlxFiles,
            X11 => X11Files,
            Fontconfig => FontconfigFiles,
            _ => null,
        };
        // Any other name is found the runtime's own way.
        if (files == null) return 0;
        foreach (var file in files)
            if (NativeLibrary.TryLoad(file, assembly, searchPath, out var handle)) return handle;
        return 0;
    }
}
