namespace Tidehall.Platform;

/// <summary>
/// A count that moves whenever something the UI's layout and hit tests read may have changed: an
/// object on a canvas shown or hidden, any object added, moved or removed, a layout, a sort order,
/// a component, an image's press-taking, a canvas's order or scale. While it stands still, a walk
/// over the canvases at the same point and window size finds what it found before. Shared by every scene of the process
/// (counted atomically, so a count seen once is never seen again after a change).
/// </summary>
internal static class UiChanges
{
    private static long _count;

    public static long Count => Volatile.Read(ref _count);

    public static void Note() => Interlocked.Increment(ref _count);
}
