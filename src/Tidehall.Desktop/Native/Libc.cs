/*
 * Binds a handful of C library calls with their constants; apart from mallopt, which returns 0 on
 * failure, they report failure as -1.
 */
using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Native;

/// <summary>The C library: a thread's processor clock, plain file reads (no managed allocation), the heap's thresholds.</summary>
internal static unsafe partial class Libc
{
    public const int ClockThreadCpuTime = 3;
    public const int OpenReadOnly = 0;
    public const int MallocTrimThreshold = -1, MallocMmapThreshold = -3;

    [StructLayout(LayoutKind.Sequential)]
    public struct TimeSpec
    {
        /// <summary>
        /// Both fields together give the time: 2 seconds and 500 nanoseconds are 2,000,000,500
        /// nanoseconds.
        /// </summary>
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport(NativeLibraries.Libc)] public static partial int clock_gettime(int clock, out TimeSpec time);
    [LibraryImport(NativeLibraries.Libc)] public static partial int open(byte* path, int flags);
    /// <summary>
    /// May return fewer bytes than asked for; 0 means the end of the file.
    /// </summary>
    [LibraryImport(NativeLibraries.Libc)] public static partial nint read(int fd, byte* buffer, nint count);
    [LibraryImport(NativeLibraries.Libc)] public static partial int close(int fd);
    [LibraryImport(NativeLibraries.Libc)] public static partial int mallopt(int param, int value);
}
