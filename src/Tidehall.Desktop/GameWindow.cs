using System.Diagnostics;
using Raylib_cs;
using Tidehall.Desktop.Render;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;

namespace Tidehall.Desktop;

/// <summary>The desktop host: window, frame loop, input, pause on minimise, quit on close.</summary>
public static class GameWindow
{
    public static int Run(DesktopOptions options, Stopwatch sinceStart)
    {
        var report = FrameReport.Wanted ? new FrameReport(sinceStart, Console.Out) : null;
        void Phase(string name) => report?.Phase(name);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Build the heavy assets on other cores while the settings are read and the window opens.
        var dataFolder = options.ResolveDataFolder();
        Task? warm = Task.Run(SceneAssets.Warm);
        var fonts = Task.Run(() => FontLibrary.Prepare(64, TextCodepoints.All(dataFolder)));

        DataFolderLock? folderLock;
        StoredSettings settings;
        try
        {
            Directory.CreateDirectory(dataFolder);
            // One game per data folder, held until the process ends: two games would overwrite each other's saves.
            folderLock = DataFolderLock.TryAcquire(dataFolder);
            if (folderLock == null)
            {
                Console.Error.WriteLine($"tidehall: Tidehall is already running with the data folder {dataFolder}");
                return ExitAlreadyRunning;
            }
            settings = new StoredSettings(Path.Combine(dataFolder, DesktopPlatform.SettingsFileName));
            settings.RemoveStaleTemporaryFiles();
            // The same check start-up makes, before any window opens: a bad file stops the start at once.
            Data.CheckStoredSettings(settings);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tidehall: {StartupFailedException.Describe(Path.Combine(dataFolder, DesktopPlatform.SettingsFileName), e)}");
            return ExitUnreadableSettings;
        }
        using var heldLock = folderLock;

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("tidehall: no graphical display (DISPLAY or WAYLAND_DISPLAY is not set)");
            return ExitNoWindow;
        }

        if (!options.SizeGiven)
        {
            // The window opens at the size the player left it.
            int w = settings.GetInt(WindowWidthKey), h = settings.GetInt(WindowHeightKey);
            if (w >= 200 && h >= 200 && w <= 16384 && h <= 16384) (options.Width, options.Height) = (w, h);
        }
        // The sound device (miniaudio) has nothing to do with the window: it opens alongside, with
        // libasound's own error lines silenced first.
        AlsaQuiet.Apply();
        var audioOpening = Task.Run(RaylibAudioDevice.TryOpen);
        Phase("opening window");
        var (msaa, glRenderer) = OpenWindow(options);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tidehall: could not open a window");
            audioOpening.Result?.Dispose();
            return ExitNoWindow;
        }
        FitToWorkArea();
        if (settings.GetInt(BorderlessKey) == 1) Raylib.ToggleBorderlessWindowed();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        int targetFps = options.Fps;
        Raylib.SetTargetFPS(targetFps);
        WindowIcon.Apply();

        Phase("window open");
        var audioDevice = audioOpening.Result;
        IAudioDevice audio = audioDevice ?? (IAudioDevice)new RecordingAudioDevice { Record = false };
        var language = LocaleLanguage.Resolve(options.Lang, settings.GetString(LanguageKey), Environment.GetEnvironmentVariable);
        var platform = new DesktopPlatform(dataFolder, settings, options.Seed ?? Environment.TickCount, audio, language);
        Phase("audio open");
        // The scene takes what it needs of the assets still being built (each is made once, on
        // whichever thread asks first); the rest goes on being built while the first frames draw.
        var glyphs = fonts.Result;
        Phase("assets built");
        var font = FontLibrary.Upload(glyphs);
        Phase("font uploaded");
        var renderer = new SceneRenderer(font) { CopyByBlit = !msaa };
        var game = GameScene.Build(platform);
        Phase("scene built");
        try
        {
            game.Start();
        }
        catch (StartupFailedException e)
        {
            Console.Error.WriteLine($"tidehall: {e.Message}");
            renderer.Dispose();
            font.Dispose();
            Close(audioDevice);
            return ExitUnreadableSettings;
        }

        // The system asking the program to end (logout, shutdown, kill) ends it as closing the window does.
        bool signalled = false;
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; Volatile.Write(ref signalled, true); });
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGINT, ctx => { ctx.Cancel = true; Volatile.Write(ref signalled, true); });
        var trace = AutomationTrace.FromEnvironment();

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float smooth = 1f / 60f;
        int frame = 0;
        bool paused = false;
        Phase("scene started");
        while (true)
        {
            bool stopping = Raylib.WindowShouldClose() || platform.QuitRequested || Volatile.Read(ref signalled);
            // Without a frame count the picture is of the moment the program is asked to end.
            if (stopping && (options.Screenshot == null || options.Frames > 0)) break;
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != paused)
            {
                paused = minimised;
                game.Scene.Pause(paused);
            }
            double now = clock.Elapsed.TotalSeconds;
            float raw = (float)Math.Clamp(now - last, 0, 0.1);
            last = now;
            smooth += (raw - smooth) * 0.2f;
            // An idle game in the background draws half as often; its time runs on all the same.
            // (The cap asked for applies when focused; 0, no cap, is for measuring and stays.)
            int fps = !minimised && Raylib.IsWindowFocused() || options.Fps == 0 ? options.Fps : Math.Min(options.Fps, BackgroundFps);
            if (fps != targetFps) Raylib.SetTargetFPS(targetFps = fps);
            if (!paused && !stopping)
            {
                RaylibInput.Poll(platform.Input);
                if (platform.Input.GetKeyDown(Key.F11)) ToggleBorderless(settings);
                platform.UrlOpener.DeliverFailures();
                game.Step(frame == 0 ? 1f / 60f : smooth);
            }
            audioDevice?.Update();
            Raylib.BeginDrawing();
            renderer.Draw(game.Scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (float)game.Scene.time);
            bool lastFrame = stopping || (options.Frames > 0 && frame + 1 >= options.Frames);
            platform.Capture.FrameDrawn();
            if (lastFrame && options.Screenshot != null) Capture(options.Screenshot);
            Raylib.EndDrawing();
            if (frame == 0) report?.FirstFrame(msaa, glRenderer);
            if (warm != null && warm.IsCompleted)
            {
                warm.GetAwaiter().GetResult();
                warm = null;
                Phase("all assets built");
            }
            report?.EndFrame();
            if (trace != null) trace.Write(game, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frame++;
            if (lastFrame) break;
        }

        report?.Finish();
        report?.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"meshes: {WorldRenderer.UploadedVertices} vertices uploaded, {WorldRenderer.DrawCalls / (double)Math.Max(frame, 1):F1} drawn a frame, {WorldRenderer.DrawnVertices / (double)Math.Max(frame, 1):F1} vertices; {renderer.Painter.Icons.Count} icons cached; font atlas {font.Texture.Width}x{font.Texture.Height}, {font.GlyphCount} glyphs"));
        if (!options.SizeGiven && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized() &&
            !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            settings.SetInt(WindowWidthKey, Raylib.GetScreenWidth());
            settings.SetInt(WindowHeightKey, Raylib.GetScreenHeight());
        }
        game.Scene.Quit();
        // The quit save normally writes the window size along; without one (start-up not finished) nothing is written.
        bool saved = game.Data.SaveFailure == null;
        if (Data.LoadedCheck && settings.Dirty) saved &= TryFlush(settings);
        renderer.Dispose();
        font.Dispose();
        Close(audioDevice);
        // The stderr line of the failed save is out already; the code tells a script the progress is not on disk.
        return saved ? 0 : ExitNotSaved;
    }

    public const int ExitNoWindow = 1;
    public const int ExitUnreadableSettings = 2;
    public const int ExitAlreadyRunning = 3;
    public const int ExitNotSaved = 4;

    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    /// <summary>The stored setting that picks the language over the system's (a code such as "ko").</summary>
    public const string LanguageKey = "Language";

    public const string BorderlessKey = "BorderlessWindow";
    public const int BackgroundFps = 30;

    /// <summary>F11: a borderless window over the whole monitor, or back; the choice is kept for the next start.</summary>
    private static void ToggleBorderless(StoredSettings settings)
    {
        Raylib.ToggleBorderlessWindowed();
        settings.SetInt(BorderlessKey, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? 1 : 0);
    }

    /// <summary>A window asked (or remembered) larger than the monitor's work area opens inside it, its shape kept.</summary>
    private static void FitToWorkArea()
    {
        var area = WorkArea.OfCurrentMonitor();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (fw, fh) = WorkArea.Fit(w, h, area.Width, area.Height);
        if (fw == w && fh == h) return;
        Raylib.SetWindowSize(fw, fh);
        Raylib.SetWindowPosition(area.X + (area.Width - fw) / 2, area.Y + (area.Height - fh) / 2);
    }

    private static bool TryFlush(StoredSettings settings)
    {
        try
        {
            settings.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tidehall: saving to {settings.FilePath} failed: {e.Message}");
            return false;
        }
    }

    private static void Close(RaylibAudioDevice? audio)
    {
        audio?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Opens the window. Multisampling is on where it is cheap: with neither option given, the window
    /// first opens without it, and is opened again with it only when the renderer is not a software
    /// one (there it would multiply the cost of every pixel; the scenery picture is supersampled anyway).
    /// </summary>
    private static (bool Msaa, string Renderer) OpenWindow(DesktopOptions options)
    {
        bool msaa = options.Msaa ?? true;
        if (options.Msaa == null)
        {
            Open(options, false);
            if (!Raylib.IsWindowReady()) return (false, "");
            var renderer = GlInfo.Renderer();
            if (GlInfo.IsSoftware(renderer) || renderer.Length == 0) return (false, renderer);
            Raylib.CloseWindow();
        }
        if (msaa)
        {
            Open(options, true);
            if (Raylib.IsWindowReady()) return (true, GlInfo.Renderer());
            Console.Error.WriteLine("tidehall: multisampling is not available; drawing without it");
        }
        Open(options, false);
        return (false, Raylib.IsWindowReady() ? GlInfo.Renderer() : "");
    }

    /// <summary>Opens the window hidden: it is shown once its size fits the screen's work area.</summary>
    private static void Open(DesktopOptions options, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(options.Width, options.Height, "Tidehall");
    }

    private static void Capture(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
    }
}
