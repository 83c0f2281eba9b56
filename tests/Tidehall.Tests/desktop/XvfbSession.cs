using System.Diagnostics;
using System.Text;

namespace Tidehall.Tests.Desktop;

/// <summary>
/// A private virtual X display for window tests: starts Xvfb on a free display number, runs
/// programs on it and drives them with real input through xdotool.
/// </summary>
public sealed class XvfbSession : IDisposable
{
    /// <summary>Press-to-release time; a press and release within one frame is lost by the window.</summary>
    public const int HoldMilliseconds = 50;

    private readonly Process _xvfb;
    private readonly List<Process> _children = new();
    private bool _disposed;

    private XvfbSession(Process xvfb, string display, string frameFolder)
    {
        _xvfb = xvfb;
        Display = display;
        FrameFolder = frameFolder;
    }

    /// <summary>Where the server keeps its screen as a file (an XWD image it draws into directly).</summary>
    public string FrameFolder { get; }

    /// <summary>What the screen shows now.</summary>
    public XvfbScreen Screen() => XvfbScreen.Read(Path.Combine(FrameFolder, "Xvfb_screen0"));

    /// <summary>The DISPLAY value of this session, such as ":3".</summary>
    public string Display { get; }

    /// <summary>Starts a session, or returns null with the reason when this machine cannot have one.</summary>
    public static XvfbSession? TryStart(out string? reason, int width = 1280, int height = 720)
    {
        foreach (var tool in new[] { "Xvfb", "xdotool" })
        {
            if (FindOnPath(tool) == null)
            {
                reason = MissingSetUp.Report($"{tool} is not installed");
                return null;
            }
        }
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd makes the server pick a free display and write its number to our stdout;
        // -fbdir keeps the screen in a file, so a test can look at what the window drew.
        var frameFolder = Directory.CreateTempSubdirectory("tidehall-xvfb-").FullName;
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset", "-fbdir", frameFolder })
            psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi);
        if (xvfb == null)
        {
            reason = MissingSetUp.Report("Xvfb did not start");
            return null;
        }
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var read = xvfb.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result) || !int.TryParse(read.Result.Trim(), out int number))
        {
            Kill(xvfb);
            xvfb.Dispose();
            reason = MissingSetUp.Report("Xvfb did not report a display");
            return null;
        }
        reason = null;
        return new XvfbSession(xvfb, ":" + number, frameFolder);
    }

    /// <summary>Starts <paramref name="fileName"/> on this display; its output is collected in the returned handle.</summary>
    public RunningProcess Run(string fileName, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Kept scenery pictures stay with the session, not in the user's cache.
        psi.Environment["TIDEHALL_CACHE_DIR"] = Path.Combine(FrameFolder, "cache");
        // And so does the log of the runs.
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(FrameFolder, "state");
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {fileName}");
        p.StandardInput.Close();
        var run = new RunningProcess(p);
        _children.Add(p);
        return run;
    }

    /// <summary>Moves the pointer to (x, y) and clicks the left button, holding it long enough for a frame to see it.</summary>
    public void Click(int x, int y, int holdMilliseconds = HoldMilliseconds) =>
        Xdotool("mousemove", x.ToString(), y.ToString(), "sleep", "0.05",
            "mousedown", "1", "sleep", Seconds(holdMilliseconds), "mouseup", "1");

    /// <summary>Presses the left button at (x, y) and keeps it down for <paramref name="milliseconds"/>.</summary>
    public void Hold(int x, int y, int milliseconds) => Click(x, y, milliseconds);

    public void MoveMouse(int x, int y) => Xdotool("mousemove", x.ToString(), y.ToString());

    /// <summary>Scrolls the wheel at (x, y): positive is up (button 4), negative down (button 5).</summary>
    public void Wheel(int x, int y, int notches)
    {
        var args = new List<string> { "mousemove", x.ToString(), y.ToString(), "sleep", "0.05" };
        for (int i = 0; i < Math.Abs(notches); i++)
            args.AddRange(new[] { "click", notches > 0 ? "4" : "5", "sleep", "0.05" });
        Xdotool(args.ToArray());
    }

    /// <summary>Presses and releases a key by its X name ("Escape", "Return", "a", "ctrl+s").</summary>
    public void Key(string key, int holdMilliseconds = HoldMilliseconds) =>
        Xdotool("keydown", key, "sleep", Seconds(holdMilliseconds), "keyup", key);

    /// <summary>Presses and releases a key at once (no delay): a tap shorter than any frame.</summary>
    public void Tap(string key) => Xdotool("key", "--delay", "0", key);

    /// <summary>Types text as key presses, one frame apart or more.</summary>
    public void Type(string text) => Xdotool("type", "--delay", "60", text);

    /// <summary>Waits until a window with exactly this title exists, gives it the keyboard focus, and returns its id.</summary>
    public string? WaitForWindow(string title, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var (code, output) = XdotoolOutput("search", "--name", "^" + System.Text.RegularExpressions.Regex.Escape(title) + "$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null)
            {
                XdotoolOutput("windowfocus", id.Trim());
                return id.Trim();
            }
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>The pointer position as xdotool sees it.</summary>
    public (int X, int Y) MouseLocation()
    {
        var (_, output) = XdotoolOutput("getmouselocation", "--shell");
        int x = 0, y = 0;
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("X=")) x = int.Parse(line[2..]);
            if (line.StartsWith("Y=")) y = int.Parse(line[2..]);
        }
        return (x, y);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _children)
        {
            Kill(p);
            p.Dispose();
        }
        Kill(_xvfb);
        _xvfb.Dispose();
        try { Directory.Delete(FrameFolder, recursive: true); } catch (IOException) { }
    }

    private void Xdotool(params string[] args)
    {
        var (code, output) = XdotoolOutput(args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    private (int Code, string Output) XdotoolOutput(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xdotool");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            Kill(p);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string Seconds(int ms) => (ms / 1000.0).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, tool);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
