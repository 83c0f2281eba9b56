using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Render;

/// <summary>
/// fontconfig's own matching, called in the process: the answer fc-match gives for a pattern,
/// without starting a process a query (several milliseconds each on the path to the first frame).
/// </summary>
internal static unsafe partial class FontConfig
{
    private const string Library = "libfontconfig.so.1";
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
                FcConfigSubstitute(null, pat, 0);
                FcDefaultSubstitute(pat);
                int result;
                var match = FcFontMatch(null, pat, &result);
                if (match == null) return null;
                try
                {
                    byte* file;
                    if (GetString(match, "file", &file) != 0 || file == null) return null;
                    int index;
                    if (GetInteger(match, "index", &index) != 0) index = 0;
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

    private static int GetString(void* pattern, string obj, byte** value)
    {
        var o = Marshal.StringToCoTaskMemUTF8(obj);
        try { return FcPatternGetString(pattern, (byte*)o, 0, value); }
        finally { Marshal.FreeCoTaskMem(o); }
    }

    private static int GetInteger(void* pattern, string obj, int* value)
    {
        var o = Marshal.StringToCoTaskMemUTF8(obj);
        try { return FcPatternGetInteger(pattern, (byte*)o, 0, value); }
        finally { Marshal.FreeCoTaskMem(o); }
    }

    [LibraryImport(Library)] private static partial int FcInit();
    [LibraryImport(Library)] private static partial void* FcNameParse(byte* name);
    [LibraryImport(Library)] private static partial int FcConfigSubstitute(void* config, void* pattern, int kind);
    [LibraryImport(Library)] private static partial void FcDefaultSubstitute(void* pattern);
    [LibraryImport(Library)] private static partial void* FcFontMatch(void* config, void* pattern, int* result);
    [LibraryImport(Library)] private static partial int FcPatternGetString(void* pattern, byte* obj, int n, byte** value);
    [LibraryImport(Library)] private static partial int FcPatternGetInteger(void* pattern, byte* obj, int n, int* value);
    [LibraryImport(Library)] private static partial void FcPatternDestroy(void* pattern);
}
