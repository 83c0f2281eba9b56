using System.Runtime.CompilerServices;

namespace Tidehall.Platform;

/// <summary>
/// Uses a collection of a value type once, the way a frame does: the runtime compiles a collection's
/// code for a value type at its first use, and code made ahead of time cannot hold it, so a host calls
/// these on another thread before the first frame (see the window's warm-up) rather than leave it to the frame.
/// </summary>
internal static class CollectionUse
{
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
    public static void StackOf<T>(T item)
    {
        var stack = new Stack<T>();
        stack.Push(item);
        _ = stack.Count > 0 && stack.TryPeek(out _);
        stack.Pop();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void QueueOf<T>(T item)
    {
        var queue = new Queue<T>(1);
        queue.Enqueue(item);
        _ = queue.Count;
        queue.TryDequeue(out _);
    }
}
