using Tidehall.Desktop.Native;

namespace Tidehall.Desktop;

/// <summary>
/// How the C library's heap hands memory back. By default glibc raises its mmap threshold each
/// time a large block is freed, so the start-up's large, short-lived native buffers (font faces,
/// glyph images, the renderer's shader compiler) end up in arenas that never shrink: tens of
/// megabytes resident for the rest of the run. A fixed threshold keeps every large block in its
/// own mapping, returned to the system as soon as it is freed.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Blocks from this size up are mapped on their own (glibc's own starting value).</summary>
    public const int MapThreshold = 128 * 1024;

    /// <summary>Sets the fixed thresholds; does nothing where the C library is not glibc.</summary>
    public static void KeepSmall() => SetMapThreshold(MapThreshold);

    /// <summary>
    /// Gives back what the start-up used and no longer needs: one full, compacting collection that
    /// also returns the managed heap's free space to the system (the runtime otherwise keeps it for
    /// allocations that, in a frame loop that allocates nothing, never come). About eight
    /// milliseconds, once, right after the first frame (not before it: the first frame would wait).
    /// </summary>
    public static void ReturnStartUpMemory() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>The same collection once a first start has built its models and sounds, before the first frame.</summary>
    public static void CollectBuilt() => ReturnStartUpMemory();

    /// <summary>Blocks from this size up are mapped on their own once the game runs.</summary>
    public const int RunningMapThreshold = 4 * 1024 * 1024;

    /// <summary>
    /// Once the start-up's large buffers are gone: the renderer's per-frame blocks (the software
    /// rasteriser's scene memory, a few hundred kilobytes each) are kept in the heap for reuse, not
    /// mapped and unmapped every frame (each unmapping stops every core the process runs on).
    /// </summary>
    public static void ForFrames() => SetMapThreshold(RunningMapThreshold);

    /// <summary>Blocks from <paramref name="bytes"/> up mapped on their own, the heap trimmed past twice that.</summary>
    private static void SetMapThreshold(int bytes)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Libc.mallopt(Libc.MallocMmapThreshold, bytes);
            Libc.mallopt(Libc.MallocTrimThreshold, 2 * bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }
}
