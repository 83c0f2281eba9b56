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
        using var report = FrameReport.Wanted ? new FrameReport(sinceStart, () => Console.Out) : null;
        void Phase(string name) => report?.Phase(name);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Everything that does not need the window is made on other cores while it opens: the font's
        // glyph images, the stored settings, the sound device, then the scene with its models and sounds.
        var dataFolder = options.ResolveDataFolder();
        var opening = Task.Run(() => OpenDataFolder(dataFolder));

        // The window library ends the process when its display cannot be reached: asked here first.
        var noDisplay = DisplayCheck.Problem(Environment.GetEnvironmentVariable);
        if (noDisplay != null)
        {
            // A data folder that cannot be used says so first, as it would with a display.
            var folder = opening.Result;
            folder.Lock?.Dispose();
            if (folder.ExitCode != 0) return folder.ExitCode;
            Console.Error.WriteLine($"tidehall: {noDisplay}");
            return ExitNoWindow;
        }

        var fonts = Task.Run(() => FontLibrary.Prepare(64, TextCodepoints.All(dataFolder), new FontAtlasCache(FontAtlasCache.DefaultFolder())));
        // The scene's models and sounds depend on nothing stored: they are read back (or built) at once.
        var keptAssets = new KeptAssets(KeptAssets.DefaultFolder());
        var assets = Task.Run(() =>
        {
            if (keptAssets.TryLoad()) return true;
            SceneAssets.Warm();
            return false;
        });

        // The sound device (miniaudio) has nothing to do with the window: it opens alongside, with
        // libasound's own error lines silenced first.
        AlsaQuiet.Apply();
        var audioOpening = Task.Run(RaylibAudioDevice.TryOpen);
        var sceneryCache = new SceneryCache(SceneryCache.DefaultFolder());
        var starting = Task.Run(() => StartScene(options, dataFolder, opening, audioOpening, assets, sceneryCache));
        _ = Task.Run(CollectionWarmUp.Run);
        Phase("opening window");
        var (msaa, glRenderer, windowProblem) = OpenWindow(options);
        // Asked only now: a second display connection made while the window opens slows the opening.
        var desktopArea = WorkArea.ReadDesktopAsync();
        var stored = opening.Result;
        using var heldLock = stored.Lock;
        if (stored.ExitCode != 0 || windowProblem != null)
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            if (stored.ExitCode == 0) Console.Error.WriteLine($"tidehall: {windowProblem}");
            // The scene may be starting on the stored record: it ends before the folder is let go.
            starting.Wait();
            audioOpening.Result?.Dispose();
            return stored.ExitCode != 0 ? stored.ExitCode : ExitNoWindow;
        }
        // The font goes up while the work area is read; the window shows once it is placed.
        var font = FontLibrary.Upload(fonts.Result);
        Phase("font uploaded");
        var area = WorkArea.OfCurrentMonitor(desktopArea.Result);
        if (stored.Width > 0 && !options.SizeGiven) ResizeCentred(stored.Width, stored.Height, area);
        FitToWorkArea(area);
        if (stored.Borderless) Raylib.ToggleBorderlessWindowed();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        int targetFps = options.Fps;
        Raylib.SetTargetFPS(targetFps);
        Phase("window open");
        var renderer = new SceneRenderer(font)
        {
            CopyByBlit = !msaa,
            Cache = sceneryCache,
            Driver = $"{glRenderer}|{GlInfo.Version()}|msaa {msaa}",
        };
        // A software renderer shows a frame by copying its pixels to the X server: only the changed
        // ones go, and the screen, never swapped, keeps the frame for the next to draw over.
        using var presenter = !msaa && GlInfo.IsSoftware(glRenderer) ? ScreenPresenter.TryCreate() : null;
        renderer.TracksDamage = presenter != null;
        var damageCheck = presenter != null ? DamageCheck.FromEnvironment() : null;
        var clicks = ClickKeeper.TryCreate();
        var audioDevice = audioOpening.Result;
        var started = starting.GetAwaiter().GetResult();
        var settings = stored.Settings!;
        Phase("scene started");
        if (started.Failure != null)
        {
            Console.Error.WriteLine($"tidehall: {started.Failure.Message}");
            renderer.Dispose();
            font.Dispose();
            Close(audioDevice);
            return ExitUnreadableSettings;
        }
        var platform = started.Platform!;
        var game = started.Game!;
        renderer.UseStill(started.Still);
        Task? keeping = null;

        // The system asking the program to end (logout, shutdown, kill) ends it as closing the window does.
        bool signalled = false;
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; Volatile.Write(ref signalled, true); });
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGINT, ctx => { ctx.Cancel = true; Volatile.Write(ref signalled, true); });
        var trace = AutomationTrace.FromEnvironment();
        // TIDEHALL_FIXED_STEP=1: every frame advances the game by 1/60 s whatever it took, so two runs
        // with one seed draw the same pictures (for comparing builds, not for playing).
        bool fixedStep = Environment.GetEnvironmentVariable("TIDEHALL_FIXED_STEP") == "1";

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float smooth = 1f / 60f;
        int frame = 0;
        bool paused = false;
        string? screenshotFailure = null;
        double frameEnd = Raylib.GetTime();
        while (true)
        {
            platform.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
                RaylibInput.Poll(platform.Input, clicks);
                if (platform.Input.GetKeyDown(Key.F11)) ToggleBorderless(settings);
                platform.UrlOpener.DeliverFailures();
                game.Step(frame == 0 || fixedStep ? 1f / 60f : smooth);
            }
            audioDevice?.Update();
            Raylib.BeginDrawing();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            renderer.Draw(game.Scene, width, height, (float)game.Scene.time);
            damageCheck?.AfterDraw(renderer, game.Scene, width, height, (float)game.Scene.time);
            bool lastFrame = stopping || (options.Frames > 0 && frame + 1 >= options.Frames);
            platform.Capture.FrameDrawn();
            if (lastFrame && options.Screenshot != null) screenshotFailure = Capture(options.Screenshot);
            if (presenter == null)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.SwapScreenBuffer();
            }
            else if (presenter.Present(renderer.Changed, width, height)) renderer.Invalidate();
            else damageCheck?.AfterPresent(presenter, width, height);
            // The frame cap, as raylib keeps it in EndDrawing; the clicks waiting are noted just before
            // raylib reads the events.
            if (targetFps > 0)
            {
                double wait = frameEnd + 1.0 / targetFps - Raylib.GetTime();
                if (wait > 0) Raylib.WaitTime(wait);
            }
            frameEnd = Raylib.GetTime();
            clicks?.BeforePoll();
            Raylib.PollInputEvents();
            if (frame == 0)
            {
                report?.FirstFrame(msaa, glRenderer);
                // The window's icon can wait until the game is on the screen, and so can keeping the assets built.
                WindowIcon.Apply();
                NativeHeap.ReturnStartUpMemory();
                NativeHeap.ForFrames();
                if (!assets.Result) keeping = Task.Run(keptAssets.Store);
                // Number texts the displays will show, made now off the frame loop rather than at first sight.
                _ = Task.Run(Tidehall.Track.NumberText.Prefill);
            }
            report?.EndFrame();
            if (trace != null) trace.Write(game, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frame++;
            if (lastFrame) break;
        }

        report?.Finish();
        if (damageCheck != null) Console.Error.WriteLine(damageCheck.Summary());
        // A copy of the assets still being written is finished (it takes a moment), not left half done.
        keeping?.Wait(TimeSpan.FromSeconds(10));
        report?.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"meshes: {WorldRenderer.UploadedVertices} vertices uploaded, {WorldRenderer.DrawCalls / (double)Math.Max(frame, 1):F1} drawn a frame, {WorldRenderer.DrawnVertices / (double)Math.Max(frame, 1):F1} vertices; {renderer.Painter.Icons.Count} icons cached; font atlas {font.Texture.Width}x{font.Texture.Height}, {font.GlyphCount} glyphs ({(FontLibrary.LastKept ? "read back from the cache" : "made")})"));
        report?.Note($"assets: {(assets.Result ? "read back from" : "built, kept in")} {keptAssets.Folder}");
        report?.Note($"scenery: {renderer.SceneryDrawn} views drawn, {renderer.SceneryKept} laid down from {sceneryCache.Folder}");
        if (presenter != null)
            report?.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"screen: the changed parts shown, {100 * presenter.Shown / Math.Max(presenter.Frames, 1):F0}% of the window a frame ({(presenter.Watching ? "the window watched for being uncovered" : "no watch on the window: every frame whole")}); {100.0 * renderer.UiKept / Math.Max(renderer.UiKept + renderer.UiDrawn, 1):F0}% of the elements of the menus and the HUD left on it as they were"));
        else report?.Note("screen: swapped whole every frame");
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
        if (!saved) return ExitNotSaved;
        if (screenshotFailure != null)
        {
            Console.Error.WriteLine($"tidehall: {screenshotFailure}");
            return ExitNoScreenshot;
        }
        return 0;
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

    /// <summary>The data folder opened for this game: locked, its settings read and checked, or the exit code that ends the start.</summary>
    private sealed record OpenedFolder(int ExitCode, DataFolderLock? Lock, StoredSettings? Settings, int Width, int Height, bool Borderless);

    private static OpenedFolder OpenDataFolder(string dataFolder)
    {
        DataFolderLock? folderLock = null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            // One game per data folder, held until the process ends: two games would overwrite each other's saves.
            folderLock = DataFolderLock.TryAcquire(dataFolder);
            if (folderLock == null)
            {
                Console.Error.WriteLine($"tidehall: Tidehall is already running with the data folder {dataFolder}");
                return new OpenedFolder(ExitAlreadyRunning, null, null, 0, 0, false);
            }
            var settings = new StoredSettings(Path.Combine(dataFolder, DesktopPlatform.SettingsFileName));
            settings.RemoveStaleTemporaryFiles();
            // The same check start-up makes, before any window shows: a bad file stops the start at once.
            Data.CheckStoredSettings(settings);
            // The window opens at the size the player left it.
            int w = settings.GetInt(WindowWidthKey), h = settings.GetInt(WindowHeightKey);
            bool sized = w >= 200 && h >= 200 && w <= 16384 && h <= 16384;
            return new OpenedFolder(0, folderLock, settings, sized ? w : 0, sized ? h : 0, settings.GetInt(BorderlessKey) == 1);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            folderLock?.Dispose();
            Console.Error.WriteLine($"tidehall: {StartupFailedException.Describe(Path.Combine(dataFolder, DesktopPlatform.SettingsFileName), e)}");
            return new OpenedFolder(ExitUnreadableSettings, null, null, 0, 0, false);
        }
    }

    /// <summary>
    /// Builds and starts the scene while the window opens, laid out for the size the window is opening
    /// at (the frame loop gives it the real size from then on). Nothing here touches the window.
    /// </summary>
    private static (DesktopPlatform? Platform, GameScene? Game, StartupFailedException? Failure, SceneRenderer.StillScenery? Still) StartScene(
        DesktopOptions options, string dataFolder, Task<OpenedFolder> opening, Task<RaylibAudioDevice?> audioOpening, Task<bool> assets,
        SceneryCache sceneryCache)
    {
        var folder = opening.Result;
        if (folder.ExitCode != 0) return (null, null, null, null);
        var settings = folder.Settings!;
        bool planned = folder.Width > 0 && !options.SizeGiven;
        int width = planned ? folder.Width : options.Width, height = planned ? folder.Height : options.Height;
        sceneryCache.Prefetch(width, height);
        var language = LocaleLanguage.Resolve(options.Lang, settings.GetString(LanguageKey), Environment.GetEnvironmentVariable);
        IAudioDevice audio = audioOpening.Result ?? (IAudioDevice)new RecordingAudioDevice { Record = false };
        var platform = new DesktopPlatform(dataFolder, options.ResolveFilesFolder(), settings, options.Seed ?? Environment.TickCount, audio, language);
        platform.SetScreenSize(width, height);
        assets.GetAwaiter().GetResult();
        var game = GameScene.Build(platform);
        try
        {
            game.Start();
        }
        catch (StartupFailedException e)
        {
            return (platform, game, e, null);
        }
        // The first frame's scenery is looked up by a digest of every still mesh: made here, off the window's thread.
        return (platform, game, null, SceneRenderer.DescribeStill(game.Scene, width, height));
    }

    /// <summary>The hidden window given the size the player left it at, centred on its monitor again.</summary>
    private static void ResizeCentred(int width, int height, (int X, int Y, int Width, int Height) area)
    {
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - width) / 2), area.Y + Math.Max(0, (area.Height - height) / 2));
    }

    /// <summary>F11: a borderless window over the whole monitor, or back; the choice is kept for the next start.</summary>
    private static void ToggleBorderless(StoredSettings settings)
    {
        Raylib.ToggleBorderlessWindowed();
        settings.SetInt(BorderlessKey, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? 1 : 0);
    }

    /// <summary>A window asked (or remembered) larger than the monitor's work area opens inside it, its shape kept.</summary>
    private static void FitToWorkArea((int X, int Y, int Width, int Height) area)
    {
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
    private static (bool Msaa, string Renderer, string? Problem) OpenWindow(DesktopOptions options)
    {
        bool msaa = options.Msaa ?? true;
        if (options.Msaa == null)
        {
            var problem = Open(options, false);
            if (problem != null) return (false, "", problem);
            var renderer = GlInfo.Renderer();
            if (GlInfo.IsSoftware(renderer) || renderer.Length == 0) return (false, renderer, null);
            Raylib.CloseWindow();
        }
        if (msaa)
        {
            if (Open(options, true) == null) return (true, GlInfo.Renderer(), null);
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            Console.Error.WriteLine("tidehall: multisampling is not available; drawing without it");
        }
        var last = Open(options, false);
        return (false, last == null ? GlInfo.Renderer() : "", last);
    }

    /// <summary>
    /// Opens the window hidden (it is shown once its size fits the screen's work area); null when it
    /// and its OpenGL context came up, else the line that says what did not.
    /// </summary>
    private static string? Open(DesktopOptions options, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(options.Width, options.Height, "Tidehall");
        if (!Raylib.IsWindowReady()) return "could not open a window";
        return GlInfo.ContextProblem();
    }

    /// <summary>Writes the frame as a PNG; null when it is written, else why not.</summary>
    private static string? Capture(string file)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the screenshot {file} cannot be written: {e.Message}";
        }
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        // raylib says nothing of a failed write (its own log is off): the file is looked at.
        return written && File.Exists(file) ? null : $"the screenshot {file} cannot be written";
    }
}
