using System.Diagnostics;
using Tidehall.Platform;
using Tidehall.Platform.Os;

namespace Tidehall.Desktop;

/// <summary>
/// Hands a web address to <c>xdg-open</c> as its one argument (no shell, so nothing in the address
/// is interpreted). Without xdg-open the failure is logged and the call returns false.
/// </summary>
public sealed class XdgUrlOpener(ILog log, string program = "xdg-open") : IUrlOpener
{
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
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"could not open {url}: {e.Message}");
            return false;
        }
    }
}
