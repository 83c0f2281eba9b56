using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidehall.Desktop;

/// <summary>
/// Keeps libasound's own error lines off standard error. On a machine without a sound card it prints
/// a dozen "ALSA lib ..." lines while the audio device probes; the game says it once in its own words.
/// </summary>
public static unsafe class AlsaQuiet
{
    private static IntPtr _library;

    /// <summary>Installs a silent error handler in libasound (when the machine has it); call before opening audio.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || _library != IntPtr.Zero) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out _library)) return;
        // The library stays loaded: the audio device opens this same copy later and keeps the handler.
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set;
        setHandler(&Silent);
    }

    // The handler is variadic in C; the fixed arguments are all it needs to ignore the message.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Silent(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
