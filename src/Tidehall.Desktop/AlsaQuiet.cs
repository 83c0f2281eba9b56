using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tidehall.Desktop.Native;

namespace Tidehall.Desktop;

/// <summary>
/// Keeps libasound's own error lines off standard error. On a machine without a sound card it prints
/// a dozen "ALSA lib ..." lines while the audio device probes; the game says it once in its own words.
/// </summary>
public static unsafe class AlsaQuiet
{
    private static bool _applied;

    /// <summary>Installs a silent error handler in libasound (when the machine has it); call before opening audio.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || _applied) return;
        _applied = true;
        // The library stays loaded: the audio device opens this same copy later and keeps the handler.
        try
        {
            Alsa.snd_lib_error_set_handler(&Silent);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libasound: nothing to keep quiet.
        }
    }

    // The handler is variadic in C; the fixed arguments are all it needs to ignore the message.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Silent(nint file, int line, nint function, int error, nint format) { }
}
