using Raylib_cs;
using Tidehall.Desktop.Render;
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;

namespace Tidehall.Desktop;

public static partial class GameWindow
{
    /// <summary>
    /// Opens the window and starts the game; null (with the exit code) when the start ends here.
    /// Everything that does not need the window is made on other cores while it opens: the font's
    /// glyph images, the stored settings, the sound device, then the scene with its models and sounds.
    /// </summary>
    private static HostSession? StartUp(DesktopOptions options, FrameReport? report, out int exitCode)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var dataFolder = options.ResolveDataFolder();
        var opening = Task.Run(() => OpenDataFolder(dataFolder));
        // The window library ends the process when its display cannot be reached: asked here first.
        var noDisplay = DisplayCheck.Problem(Environment.GetEnvironmentVariable);
        if (noDisplay != null)
        {
            // A data folder that cannot be used says so first, as it would with a display.
            var folder = opening.Result;
            folder.Lock?.Dispose();
            exitCode = folder.ExitCode != 0 ? folder.ExitCode : ExitNoWindow;
            if (folder.ExitCode == 0) Console.Error.WriteLine($"tidehall: {noDisplay}");
            return null;
        }
        var (fonts, assetCache, assets, audioOpening, sceneryCache, starting) = StartAside(options, dataFolder, opening);
        report?.Phase("opening window");
        var (msaa, glRenderer, windowProblem) = OpenWindow(options);
        // Asked only now: a second display connection made while the window opens slows the opening.
        var desktopArea = WorkArea.ReadDesktopAsync();
        var stored = opening.Result;
        if (stored.ExitCode != 0 || windowProblem != null)
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            if (stored.ExitCode == 0) Console.Error.WriteLine($"tidehall: {windowProblem}");
            // The scene may be starting on the stored record: it ends before the folder is let go.
            starting.Wait();
            audioOpening.Result?.Dispose();
            stored.Lock?.Dispose();
            exitCode = stored.ExitCode != 0 ? stored.ExitCode : ExitNoWindow;
            return null;
        }
        // The font goes up while the work area is read; the window shows once it is placed.
        var font = FontLibrary.Upload(fonts.Result);
        report?.Phase("font uploaded");
        ShowWindow(options, stored, WorkArea.OfCurrentMonitor(desktopArea.Result));
        report?.Phase("window open");
        var renderer = new SceneRenderer(font) { CopyByBlit = !msaa, Scenery = { Cache = sceneryCache, Driver = $"{glRenderer}|{GlInfo.Version()}|msaa {msaa}", FinishEachModel = GlInfo.IsSoftware(glRenderer) } };
        var presenter = ChoosePresenter(msaa, glRenderer);
        renderer.TracksDamage = presenter.KeepsFrame;
        renderer.KeepsShapes = !presenter.KeepsFrame && !msaa && GlInfo.IsSoftware(glRenderer);
        renderer.KeepsDepth = !msaa && GlInfo.IsSoftware(glRenderer);
        var session = new HostSession(options, report, stored.Lock, stored.Settings!, font, renderer, presenter)
        {
            DamageCheck = presenter is DirtyRectPresenter || renderer.KeepsDepth ? DamageCheck.FromEnvironment() : null,
            Clicks = ClickKeeper.TryCreate(),
            Audio = audioOpening.Result,
            AssetCache = assetCache,
            AssetsReadFrom = assets,
            SceneryCache = sceneryCache,
            Msaa = msaa,
            GlRenderer = glRenderer,
        };
        var started = starting.GetAwaiter().GetResult();
        report?.Phase("scene started");
        if (started.Failure != null)
        {
            Console.Error.WriteLine($"tidehall: {started.Failure.Message}");
            session.CloseWindow();
            session.Dispose();
            exitCode = ExitUnreadableSettings;
            return null;
        }
        session.Platform = started.Platform!;
        // Flow rows are laid out for hit tests as the font atlas draws them.
        session.Platform.TextMeasure = renderer.Painter;
        session.Game = started.Game!;
        renderer.Scenery.UseStill(started.Still);
        exitCode = 0;
        return session;
    }

    /// <summary>What start-up does on other cores while the window opens.</summary>
    private sealed record Aside(Task<FontLibrary.PreparedAtlas> Fonts, AssetCache AssetCache, Task<AssetCache?> Assets, Task<RaylibAudioDevice?> AudioOpening,
        SceneryCache SceneryCache, Task<(DesktopPlatform? Platform, GameScene? Game, StartupFailedException? Failure, SceneryPicture.StillScenery? Still)> Starting);

    /// <summary>
    /// Starts what needs no window: the font's glyph images, the scene's models and sounds (read
    /// back or built), the sound device, then the scene itself on the stored record.
    /// </summary>
    private static Aside StartAside(DesktopOptions options, string dataFolder, Task<OpenedFolder> opening)
    {
        var fontCache = new FontAtlasCache(FontAtlasCache.DefaultFolder());
        var fonts = Task.Run(() => PrepareFont(options, dataFolder, opening, fontCache));
        // The scene's models and sounds depend on nothing stored: they are read back (or built) at once.
        // The sound device (miniaudio) has nothing to do with the window: it opens alongside, with
        // libasound's own error lines silenced first.
        AlsaQuiet.Apply();
        var audioOpening = Task.Run(RaylibAudioDevice.TryOpen);
        var assetCache = new AssetCache(AssetCache.DefaultFolder());
        var assets = Task.Run(() =>
        {
            // An installed game carries its build's assets; else an earlier run kept them.
            var shipped = AssetCache.Shipped();
            if (shipped.TryLoad()) return shipped;
            if (assetCache.TryLoad()) return assetCache;
            // The sounds are made first only where a device will play them: without one, nothing asks
            // for them before the assets are written after the first frame.
            var sounds = audioOpening.ContinueWith(opened => { if (opened.Result != null) SceneAssets.WarmSounds(); }, TaskScheduler.Default);
            // The low-detail cars take the longest (each is drawn from every side to see what shows), and
            // the first frame needs only those of the cars on the track: the scene makes them (below),
            // the rest are made after the first frame, before the assets are cached.
            SceneAssets.Warm(sounds: false, lowDetail: false);
            sounds.Wait();
            // Building them left about as much garbage as they hold (the builders' growing lists), and
            // the first frame's drawing still has to come on top: collected now, while the window
            // opens (its thread is in the window library, not held up), it is not part of the peak.
            NativeHeap.CollectBuilt();
            return (AssetCache?)null;
        });
        var sceneryCache = new SceneryCache(SceneryCache.DefaultFolder());
        var starting = Task.Run(() => StartScene(options, dataFolder, opening, audioOpening, assets, sceneryCache));
        _ = Task.Run(CollectionWarmUp.Run);
        return new Aside(fonts, assetCache, assets, audioOpening, sceneryCache, starting);
    }

    public const int FontSize = 64;

    /// <summary>
    /// The font atlas of the texts of the player's language (resolved as the scene resolves it: --lang,
    /// the stored setting, the locale), read back when an earlier run kept it, else made and kept. The
    /// language stays for the run, so the atlas of every text set would hold several times the glyphs
    /// (the Chinese, Japanese and Korean sets most of them) that no frame draws; a character no text
    /// foresaw (a typed or a served name) is added while the game runs (<see cref="GlyphTopUp"/>).
    /// </summary>
    private static FontLibrary.PreparedAtlas PrepareFont(DesktopOptions options, string dataFolder, Task<OpenedFolder> opening, FontAtlasCache cache)
    {
        // The characters of the language the option or the locale names are gathered while the data
        // folder opens (the first look at every text takes milliseconds); a stored choice of another
        // language has them gathered again.
        var guessed = Localizing.TextSetOf(LocaleLanguage.Resolve(options.Lang, null, Environment.GetEnvironmentVariable));
        var codepoints = TextCodepoints.Of(guessed, dataFolder);
        var settings = opening.Result.Settings;
        var textSet = Localizing.TextSetOf(LocaleLanguage.Resolve(options.Lang, settings?.GetString(LanguageKey), Environment.GetEnvironmentVariable));
        if (textSet != guessed) codepoints = TextCodepoints.Of(textSet, dataFolder);
        // A made atlas is written to the cache aside: the window need not wait for the file to reach the disk.
        return FontLibrary.Prepare(FontSize, codepoints, cache, storeAside: true);
    }

    /// <summary>
    /// A software renderer shows a frame by copying its pixels to the X server: only the changed ones
    /// go, and the screen, never swapped, keeps the frame for the next to draw over. Elsewhere frames are swapped.
    /// The changed parts only where a software renderer draws without multisampling; whole frames
    /// everywhere else, and everywhere with TIDEHALL_WHOLE_FRAMES=1 (to measure what a frame costs
    /// drawn whole).
    /// </summary>
    private static IFramePresenter ChoosePresenter(bool msaa, string glRenderer) =>
        (!msaa && GlInfo.IsSoftware(glRenderer) && Environment.GetEnvironmentVariable(WholeFramesVariable) != "1"
            ? DirtyRectPresenter.TryCreate() : null) ?? (IFramePresenter)new SwapPresenter();

    public const string WholeFramesVariable = "TIDEHALL_WHOLE_FRAMES";

    /// <summary>The hidden window sized to what the player left (within the work area) and shown.</summary>
    private static void ShowWindow(DesktopOptions options, OpenedFolder stored, (int X, int Y, int Width, int Height) area)
    {
        if (stored.Width > 0 && !options.SizeGiven) ResizeCentred(stored.Width, stored.Height, area);
        FitToWorkArea(area);
        if (stored.Borderless) Raylib.ToggleBorderlessWindowed();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Fps);
    }

    /// <summary>The data folder opened for this game: locked, its settings read and checked, or the exit code that ends the start.</summary>
    private sealed record OpenedFolder(int ExitCode, DataFolderLock? Lock, StoredSettings? Settings, int Width, int Height, bool Borderless);

    private static OpenedFolder OpenDataFolder(string dataFolder)
    {
        DataFolderLock? folderLock = null;
        try
        {
            if (File.Exists(dataFolder) || KeptFile.IsLink(dataFolder) && !Directory.Exists(dataFolder))
            {
                Console.Error.WriteLine($"tidehall: the data folder {dataFolder} is not a folder ({KeptFile.NotAFile(dataFolder) ?? "it is a file"}); move it away or give another with --data-dir");
                return new OpenedFolder(ExitUnreadableSettings, null, null, 0, 0, false);
            }
            Directory.CreateDirectory(dataFolder);
            // One game per data folder, held until the process ends: two games would overwrite each other's saves.
            try
            {
                folderLock = DataFolderLock.TryAcquire(dataFolder);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tidehall: cannot start: {e.Message}");
                return new OpenedFolder(ExitUnreadableSettings, null, null, 0, 0, false);
            }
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
    private static (DesktopPlatform? Platform, GameScene? Game, StartupFailedException? Failure, SceneryPicture.StillScenery? Still) StartScene(
        DesktopOptions options, string dataFolder, Task<OpenedFolder> opening, Task<RaylibAudioDevice?> audioOpening, Task<AssetCache?> assets,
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
        // The low-detail models of the cars on the track, when the assets were built rather than read.
        if (assets.Result == null) MeshDetail.MakeReady(game.Scene);
        // The first frame's scenery is looked up by a digest of every still mesh: made here, off the window's thread.
        var still = SceneryPicture.DescribeStill(game.Scene, width, height);
        // With no kept picture of this size the first frame draws the scenery: its meshes are made ready for the upload here.
        if (!sceneryCache.PrefetchFound())
        {
            // The cars on the track with them (a start that lays down a kept picture prepares nothing
            // aside: the memory the other cores would keep for it is not worth the few milliseconds there).
            SceneryPicture.PrepareFirstView(game.Scene);
            // The models' arrays were read from the kept file for this and let go: collected now, while
            // the window opens, they are not held through the first frame's drawing. Models just built
            // keep theirs until they are cached (after the first frame): nothing to collect then.
            if (assets.Result != null) NativeHeap.CollectBuilt();
        }
        return (platform, game, null, still);
    }

    /// <summary>The hidden window given the size the player left it at, centred on its monitor again.</summary>
    private static void ResizeCentred(int width, int height, (int X, int Y, int Width, int Height) area)
    {
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - width) / 2), area.Y + Math.Max(0, (area.Height - height) / 2));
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
}
