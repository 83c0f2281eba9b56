using System.Diagnostics;

namespace Tidehall.Desktop;

/// <summary>
/// The desktop host: window, frame loop, input, pause on minimise, quit on close. A run is its
/// start-up (<c>GameWindow.StartUp.cs</c>), its frame loop (<c>GameWindow.Frames.cs</c>) and its
/// shutdown (<c>GameWindow.ShutDown.cs</c>), which share one <see cref="HostSession"/>.
/// </summary>
public static partial class GameWindow
{
    public static int Run(DesktopOptions options, Stopwatch sinceStart)
    {
        using var report = FrameReport.Wanted ? new FrameReport(sinceStart, () => Console.Out) : null;
        using var session = StartUp(options, report, out int exitCode);
        if (session == null) return exitCode;
        RunFrames(session);
        return ShutDown(session);
    }

    /// <summary>
    /// --write-assets: builds this build's models, tracks and sounds and writes them into
    /// <paramref name="folder"/> with the asset cache's own writer (packaging puts them in the
    /// program's assets folder, where every start reads them first); 1 when they cannot be written.
    /// </summary>
    public static int WriteAssets(string folder)
    {
        Tidehall.Scene.SceneAssets.Warm();
        var cache = new Tidehall.Scene.AssetCache(folder);
        var problem = cache.Write();
        if (problem != null) Console.Error.WriteLine($"tidehall: the assets cannot be written into {folder}: {problem}");
        else Console.Out.WriteLine(cache.FilePath);
        return problem == null ? 0 : 1;
    }

    public const int ExitNoWindow = 1;
    public const int ExitUnreadableSettings = 2;
    public const int ExitAlreadyRunning = 3;
    public const int ExitNotSaved = 4;
    public const int ExitNoScreenshot = 5;

    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    /// <summary>The stored setting that picks the language over the system's (a code such as "ko").</summary>
    public const string LanguageKey = "Language";

    public const string BorderlessKey = "BorderlessWindow";
    public const int BackgroundFps = 30;
}
