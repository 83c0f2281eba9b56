using System.Diagnostics;
using Raylib_cs;
using Tidehall.Platform;
using Tidehall.Platform.Os;

namespace Tidehall.Desktop;

/// <summary>
/// The desktop clipboard. Pictures go through <c>wl-copy</c> (Wayland) or <c>xclip</c> (X11), each
/// started with its arguments as a list and no shell; text goes through the window's own clipboard.
/// Without either tool, pictures cannot be copied and the share panel does not offer it.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private readonly ILog _log;
    private readonly string? _wlCopy;
    private readonly string? _xclip;

    public DesktopClipboard(ILog log)
    {
        _log = log;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) _wlCopy = ToolFinder.Find("wl-copy");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _xclip = ToolFinder.Find("xclip");
    }

    public bool CanCopyImage => _wlCopy != null || _xclip != null;

    public bool CopyImage(string pngFile)
    {
        if (!File.Exists(pngFile)) return false;
        try
        {
            if (_wlCopy != null) return WlCopy(pngFile);
            if (_xclip != null) return Run(_xclip, "-selection", "clipboard", "-t", "image/png", "-i", pngFile);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Write($"copying the picture to the clipboard failed: {e.Message}");
        }
        return false;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);

    private bool WlCopy(string pngFile)
    {
        var start = new ProcessStartInfo(_wlCopy!) { UseShellExecute = false, RedirectStandardInput = true };
        start.ArgumentList.Add("--type");
        start.ArgumentList.Add("image/png");
        using var process = Process.Start(start);
        if (process == null) return false;
        using (var file = File.OpenRead(pngFile)) file.CopyTo(process.StandardInput.BaseStream);
        process.StandardInput.Close();
        // wl-copy forks a server that holds the picture; the parent ends at once.
        return process.WaitForExit(3000) && process.ExitCode == 0;
    }

    private bool Run(string program, params string[] args)
    {
        // Nothing is redirected: the copy that stays behind to serve the clipboard must not hold a pipe of ours.
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        if (process == null) return false;
        // xclip's first process returns once it has read the file and left a copy serving the clipboard.
        if (!process.WaitForExit(3000)) return true;
        if (process.ExitCode != 0) _log.Write($"{Path.GetFileName(program)} failed with exit code {process.ExitCode}");
        return process.ExitCode == 0;
    }
}
