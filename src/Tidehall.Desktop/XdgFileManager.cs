/*
 * Launches an external program on an existing folder; a refused folder or a caught start error is
 * logged and gives false.
 */
using System.Diagnostics;
using Tidehall.Platform;
using Tidehall.Platform.Os;

namespace Tidehall.Desktop;

/// <summary>Shows a folder with <c>xdg-open</c>, the folder as its one argument and no shell.</summary>
public sealed class XdgFileManager(ILog log, string program = "xdg-open") : IFileManager
{
    public bool OpenFolder(string folder)
    {
        // A rooted path starts with a slash on Linux, so the program cannot take it for an option.
        if (!Path.IsPathRooted(folder) || !Directory.Exists(folder))
        {
            log.Write($"not opening \"{folder}\": not an existing folder");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(Path.GetFullPath(folder));
            // Disposing frees only the handle; the program runs on, so true means started, not
            // shown.
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"could not open {folder}: {e.Message}");
            return false;
        }
    }
}
