/*
 * Binds the fontconfig calls that turn a font name into the properties of a matching installed
 * font. The order is FcInit, FcNameParse, both substitution calls on the parsed pattern,
 * FcFontMatch, then the property getters on the pattern it returns.
 */
using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Native;

/// <summary>fontconfig's pattern matching.</summary>
internal static unsafe partial class Fontconfig
{
    /// <summary>FcMatchPattern: substitutions meant for a pattern to match, not for a font.</summary>
    public const int MatchPattern = 0;

    [LibraryImport(NativeLibraries.Fontconfig)] public static partial int FcInit();
    [LibraryImport(NativeLibraries.Fontconfig)] public static partial void* FcNameParse(byte* name);
    [LibraryImport(NativeLibraries.Fontconfig)] public static partial int FcConfigSubstitute(void* config, void* pattern, int kind);
    [LibraryImport(NativeLibraries.Fontconfig)] public static partial void FcDefaultSubstitute(void* pattern);
    /// <summary>
    /// The returned pattern is a new one: the caller frees it with FcPatternDestroy, separately
    /// from the pattern it searched with.
    /// </summary>
    [LibraryImport(NativeLibraries.Fontconfig)] public static partial void* FcFontMatch(void* config, void* pattern, int* result);
    /// <summary>
    /// The string stays owned by the pattern, so it must be copied before FcPatternDestroy; a
    /// result of 0 means the property was found.
    /// </summary>
    [LibraryImport(NativeLibraries.Fontconfig, StringMarshalling = StringMarshalling.Utf8)] public static partial int FcPatternGetString(void* pattern, string obj, int n, byte** value);
    [LibraryImport(NativeLibraries.Fontconfig, StringMarshalling = StringMarshalling.Utf8)] public static partial int FcPatternGetInteger(void* pattern, string obj, int n, int* value);
    [LibraryImport(NativeLibraries.Fontconfig)] public static partial void FcPatternDestroy(void* pattern);
}
