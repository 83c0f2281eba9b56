using System.Collections.Concurrent;
using System.Diagnostics;
using Tidehall.Platform;
using Tidehall.Platform.Os;

namespace Tidehall.Desktop;

/// <summary>
/// Hands a web address to <c>xdg-open</c> as its one argument (no shell, so nothing in the address
/// is interpreted). Without xdg-open the failure is logged and reported at once; when xdg-open runs
/// but ends with a failure (no browser for the address), the window reports it on its next frame
/// through <see cref="DeliverFailures"/>, so the game hears of it on its own thread.
/// </summary>
public sealed class XdgUrlOpener(ILog log, string program = "xdg-open") : IUrlOpener
{
    private readonly ConcurrentQueue<string> _failed = new();

    public event Action<string>? OpenFailed;

    public bool Open(string url)
    {
        if (!WebAddress.IsWeb(url))
        {
            log.Write($"not opening \"{url}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0) _failed.Enqueue(url);
                process.Dispose();
            };
            if (process.Start()) return true;
            process.Dispose();
            Fail(url, "the opener did not start");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Fail(url, e.Message);
            return false;
        }
    }

    /// <summary>Reports the addresses whose opener has ended with a failure since the last call.</summary>
    public void DeliverFailures()
    {
        while (_failed.TryDequeue(out var url))
        {
            log.Write($"could not open {url}: {program} ended with a failure");
            OpenFailed?.Invoke(url);
        }
    }

    private void Fail(string url, string why)
    {
        log.Write($"could not open {url}: {why}");
        OpenFailed?.Invoke(url);
    }
}
