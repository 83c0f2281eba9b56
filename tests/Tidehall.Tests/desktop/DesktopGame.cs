using System.Diagnostics;
using System.Text.Json;

namespace Tidehall.Tests.Desktop;

/// <summary>Finds the built desktop program and starts it on an Xvfb display with a fresh data folder.</summary>
public sealed class DesktopGame : IDisposable
{
    private DesktopGame(XvfbSession session, RunningProcess process, string root)
    {
        Session = session;
        Process = process;
        Root = root;
    }

    public XvfbSession Session { get; }
    public RunningProcess Process { get; }
    public string Root { get; }
    public string DataFolder => Path.Combine(Root, "Tidehall", "data");
    public string TraceFile => Path.Combine(Root, "cars.txt");
    public string SettingsFile => Path.Combine(DataFolder, "settings.json");
    /// <summary>The picture the game takes: a data folder given by --data-dir holds it.</summary>
    public string ScreenShotFile => Path.Combine(DataFolder, "ScreenShot.png");
    /// <summary>The picture of the last frame that <c>--screenshot</c> writes (see <see cref="LaunchWith"/>).</summary>
    public string LastFrameFile => Path.Combine(Root, "last-frame.png");

    /// <summary>The program's path, or null with the reason it cannot be used.</summary>
    public static string? FindProgram(out string? reason)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tidehall.slnx"))) dir = dir.Parent;
        if (dir == null) { reason = MissingSetUp.Report("the repository root was not found"); return null; }
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(dir.FullName, "src", "Tidehall.Desktop", "bin", config, "net10.0", "Tidehall.Desktop.dll");
        reason = File.Exists(dll) ? null : MissingSetUp.Report($"the desktop program is not built ({dll})");
        return reason == null ? dll : null;
    }

    public static DesktopGame? Launch(out string? reason, Action<string>? prepareDataFolder = null, params string[] extraArgs) =>
        LaunchWith(out reason, prepareDataFolder, extraArgs: extraArgs);

    /// <summary>Starts the program with <paramref name="record"/> stored as the game's record (see <see cref="StoreRecord"/>).</summary>
    public static DesktopGame? LaunchWithRecord(string record, out string? reason, params string[] extraArgs) =>
        Launch(out reason, dataFolder => StoreRecord(dataFolder, record), extraArgs);

    /// <summary>Writes the settings file of <paramref name="dataFolder"/> with <paramref name="record"/> as the game's record.</summary>
    public static void StoreRecord(string dataFolder, string record)
    {
        var settings = new Tidehall.Platform.StoredSettings(Path.Combine(dataFolder, Tidehall.Platform.HeadlessPlatform.SettingsFileName));
        settings.SetString(Tidehall.State.Data.RecordKey, record);
        settings.Flush();
    }

    /// <summary>
    /// Starts the program on a display of the given size (default 1280x720) with a window of
    /// <paramref name="size"/>; with <paramref name="lastFrame"/> it writes its last frame to <see cref="LastFrameFile"/>.
    /// </summary>
    public static DesktopGame? LaunchWith(out string? reason, Action<string>? prepareDataFolder = null,
        (int Width, int Height)? screen = null, string size = "1280x720", IEnumerable<string>? extraArgs = null,
        bool lastFrame = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dll = FindProgram(out reason);
        if (dll == null) return null;
        var session = screen is { } sc ? XvfbSession.TryStart(out reason, sc.Width, sc.Height) : XvfbSession.TryStart(out reason);
        if (session == null) return null;
        var root = Directory.CreateTempSubdirectory("tidehall-desktop-").FullName;
        var dataFolder = Path.Combine(root, "Tidehall", "data");
        Directory.CreateDirectory(dataFolder);
        prepareDataFolder?.Invoke(dataFolder);
        var env = new Dictionary<string, string>(AlsaNullDevice.Environment(root))
        {
            ["TIDEHALL_TRACE_CARS"] = Path.Combine(root, "cars.txt"),
        };
        if (environment != null) foreach (var (k, v) in environment) env[k] = v;
        var args = new List<string> { dll, "--data-dir", dataFolder, "--no-msaa", "--size", size };
        if (extraArgs != null) args.AddRange(extraArgs);
        if (lastFrame) args.AddRange(new[] { "--screenshot", Path.Combine(root, "last-frame.png") });
        var process = session.Run("dotnet", args, env);
        return new DesktopGame(session, process, root);
    }

    /// <summary>
    /// The freely driving cars on screen: level and where each will be <paramref name="leadMs"/> from
    /// now (the trace gives each car's screen speed and the time it was written).
    /// </summary>
    public List<(int Level, int X, int Y)> Cars(int leadMs = 40)
    {
        var list = new List<(int, int, int)>();
        if (!File.Exists(TraceFile)) return list;
        string[] lines;
        try { lines = File.ReadAllText(TraceFile).Split('\n', StringSplitOptions.RemoveEmptyEntries); }
        catch (IOException) { return list; }
        if (lines.Length == 0) return list;
        float age = (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - long.Parse(lines[0]) + leadMs) / 1000f;
        foreach (var line in lines.Skip(1))
        {
            var p = line.Split(' ').Select(int.Parse).ToArray();
            if (p.Length == 5) list.Add((p[0], (int)(p[1] + p[3] * age), (int)(p[2] + p[4] * age)));
        }
        return list;
    }

    public bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Process.Process.HasExited) return condition();
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>Asks the program to end as the system does at logout; it saves and exits.</summary>
    public void Terminate()
    {
        using var kill = System.Diagnostics.Process.Start("kill", new[] { "-TERM", Process.Process.Id.ToString() });
        kill.WaitForExit();
    }

    public JsonElement StoredRecord()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        using var record = JsonDocument.Parse(settings.RootElement.GetProperty("Velbrook").GetString()!);
        return record.RootElement.Clone();
    }

    public void Dispose()
    {
        if (!Process.Process.HasExited) Process.Process.Kill(entireProcessTree: true);
        Session.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
