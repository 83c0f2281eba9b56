using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tidehall.Desktop.Render;
using Tidehall.Platform;

namespace Tidehall.Desktop;

/// <summary>
/// The runtime compiles the code of a collection of a value type (a list of rectangles, a dictionary
/// keyed by a tuple) when it is first used: code made ahead of time cannot hold it. Those the frame
/// loop uses were compiled on the window's thread during the first frame, some 20 ms of it. Run on
/// another core while the window opens, this uses each of them once, so the first frame finds them made.
/// </summary>
internal static class CollectionWarmUp
{
    public static void Run()
    {
        SceneRenderer.WarmUp();
        IconCache.WarmUp();
        ListOf(default(PixelRect));
        ListOf(default(bool));
        ListOf((Matrix4x4.Identity, 0f));
        ListOf(("", 0f, 0f));
        StackOf(default(UiRect));
        QueueOf((false, Vector2.Zero));
        DictionaryOf((0, 0), default(Rectangle));
        var grown = new Dictionary<(int, int), Rectangle>();
        for (int i = 0; i < 8; i++) grown[(i, i)] = default;
        Platform.Scene.WarmUp();
        DictionaryOf(("", 0, 0), "");
        DictionaryOf("", default(Raylib_cs.Texture2D));
        SetOf(Key.Escape);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ListOf<T>(T item)
    {
        var list = new List<T>(1) { item };
        list.Add(item);
        list[0] = list[1];
        foreach (var _ in list) { }
        list.RemoveRange(0, list.Count - 1);
        list.Clear();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void DictionaryOf<TKey, TValue>(TKey key, TValue value) where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue> { [key] = value };
        map.TryGetValue(key, out _);
        _ = map.ContainsKey(key) && map.Count > 0;
        foreach (var _ in map.Values) { }
        map.Remove(key);
        map.Add(key, value);
        map.Clear();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void SetOf<T>(T item)
    {
        var set = new HashSet<T> { item };
        _ = set.Contains(item) && set.Count > 0;
        set.Remove(item);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StackOf<T>(T item)
    {
        var stack = new Stack<T>();
        stack.Push(item);
        _ = stack.Count > 0 && stack.TryPeek(out _);
        stack.Pop();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void QueueOf<T>(T item)
    {
        var queue = new Queue<T>(1);
        queue.Enqueue(item);
        _ = queue.Count;
        queue.TryDequeue(out _);
    }
}
