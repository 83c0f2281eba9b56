using System.Runtime.InteropServices;
using static Tidehall.Desktop.Native.Fontconfig;

namespace Tidehall.Desktop.Render;

/// <summary>
/// fontconfig's own matching, called in the process: the answer fc-match gives for a pattern,
/// without starting a process a query (several milliseconds each on the path to the first frame).
/// </summary>
internal static unsafe class FontConfig
{
    private static readonly object InitLock = new();
    private static int _state; // 0 not tried, 1 ready, -1 unavailable

    /// <summary>
    /// The file and face index fontconfig matches for a pattern such as ":lang=ja:weight=bold",
    /// as "file\tindex"; null when nothing matches; <paramref name="available"/> false when the
    /// library cannot be used here (the caller asks fc-match instead).
    /// </summary>
    public static string? Match(string pattern, out bool available)
    {
        available = Ready();
        if (!available) return null;
        var name = Marshal.StringToCoTaskMemUTF8(pattern);
        try
        {
            var pat = FcNameParse((byte*)name);
            if (pat == null) return null;
            try
            {
                FcConfigSubstitute(null, pat, MatchPattern);
                FcDefaultSubstitute(pat);
                int result;
                var match = FcFontMatch(null, pat, &result);
                if (match == null) return null;
                try
                {
                    byte* file;
                    if (FcPatternGetString(match, "file", 0, &file) != 0 || file == null) return null;
                    int index;
                    if (FcPatternGetInteger(match, "index", 0, &index) != 0) index = 0;
                    return $"{Marshal.PtrToStringUTF8((nint)file)}\t{index}";
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                FcPatternDestroy(pat);
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static bool Ready()
    {
        if (Volatile.Read(ref _state) != 0) return _state > 0;
        lock (InitLock)
        {
            if (_state != 0) return _state > 0;
            try
            {
                _state = OperatingSystem.IsLinux() && FcInit() != 0 ? 1 : -1;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _state = -1;
            }
            return _state > 0;
        }
    }
}
