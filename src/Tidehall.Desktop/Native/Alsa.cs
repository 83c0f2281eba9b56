using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Native;

/// <summary>libasound, for its error handler only (raylib's audio device opens the same loaded copy).</summary>
internal static unsafe partial class Alsa
{
    [LibraryImport(NativeLibraries.Asound)]
    public static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
