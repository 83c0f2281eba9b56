using System.Collections.Concurrent;

namespace Tidehall.Platform;

/// <summary>
/// Where work finished off the main thread hands its result back: anything may <see cref="Post"/>,
/// and the scene runs what was posted at the start of its next frame, on the main thread, so a
/// completion touches the game only where the game itself runs. Nothing runs while the game is
/// paused or held; it waits for the next frame that runs.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();

    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Whether anything waits to run.</summary>
    public bool Pending => !_posted.IsEmpty;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next one.</summary>
    public void RunPosted()
    {
        // Most frames nothing was posted: the emptiness check is cheaper than the count.
        if (_posted.IsEmpty) return;
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--) action();
    }

    /// <summary>
    /// Runs <paramref name="done"/> on the main thread once <paramref name="task"/> (running anywhere)
    /// has finished, whether it ran to completion, failed or was cancelled.
    /// </summary>
    public void When<T>(Task<T> task, Action<Task<T>> done) =>
        task.ContinueWith(t => Post(() => done(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
