using System.Runtime.ExceptionServices;

namespace Tidehall.Scene;

/// <summary>
/// Runs independent render jobs on plain threads. The sound bank is built once at start-up, where the
/// first use of the parallel task library costs more (in JIT and pool warm-up) than the rendering itself.
/// </summary>
internal static class RenderJobs
{
    public static void Run(params Action[] jobs)
    {
        if (jobs.Length == 0) return;
        var threads = new Thread[jobs.Length - 1];
        var failures = new ExceptionDispatchInfo?[jobs.Length];
        for (int i = 0; i < threads.Length; i++)
        {
            int index = i;
            threads[i] = new Thread(() => failures[index] = Guard(jobs[index])) { IsBackground = true };
            threads[i].Start();
        }
        // The calling thread does the last job instead of idling.
        failures[^1] = Guard(jobs[^1]);
        foreach (var thread in threads) thread.Join();
        foreach (var failure in failures) failure?.Throw();
    }

    private static ExceptionDispatchInfo? Guard(Action job)
    {
        try
        {
            job();
            return null;
        }
        catch (Exception e)
        {
            // A throw on a worker thread would end the process; hand it back to the caller instead.
            return ExceptionDispatchInfo.Capture(e);
        }
    }
}
