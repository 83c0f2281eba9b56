/*
 * Gathers the services the game reaches through IPlatform into one object for the desktop window.
 * Property initialisers make the clock, log, input and main-thread queue before the constructor
 * body runs, so the body can hand them to the services it builds. The settings object is shared by
 * both ad services and the game services. After that the frame loop drives it: it sets the screen
 * size, polls the input and watches for a quit request each frame.
 */
using Raylib_cs;
using Tidehall.Platform;
using Tidehall.Platform.Ads;
using Tidehall.Platform.Net;
using Tidehall.Platform.Os;
using Tidehall.Platform.Services;

namespace Tidehall.Desktop;

/// <summary>The platform of the desktop window.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public const string SettingsFileName = "settings.json";

    public DesktopPlatform(string dataFolder, string filesFolder, StoredSettings settings, int seed, IAudioDevice audio, SystemLanguage language)
    {
        SystemLanguage = language;
        DataFolder = dataFolder;
        FilesFolder = filesFolder;
        Settings = settings;
        RandomSeed = seed;
        Audio = audio;
        // Reads the Settings property, so it must come after the assignment above.
        RewardedAds = new OverlayRewardedAds(Settings);
        FallbackAds = new OverlayFallbackAds(Settings);
        UrlOpener = new XdgUrlOpener(Log);
        Clipboard = new DesktopClipboard(Log);
        FileManager = new XdgFileManager(Log);
        var local = new LocalGameServices(dataFolder, settings, Clock, Log, Environment.UserName, Tidehall.Services.GPGSIds.Achievements, filesFolder)
        {
            RecordCheck = Tidehall.State.JsonDataClass.Problem,
        };
        // The local services are built first because they are passed in here along with the queue,
        // clock and log.
        GameServices = NetworkGameServices.Choose(settings, local, new HttpServicesClient(), MainThread, dataFolder, Log, Clock,
            Tidehall.Services.GPGSIds.leaderboard_fish_level);
    }

    public string DataFolder { get; }
    public string FilesFolder { get; }
    public StoredSettings Settings { get; }
    public Input Input { get; } = new();
    public IAudioDevice Audio { get; }
    public IClock Clock { get; } = new SystemClock();
    public int RandomSeed { get; }
    /// <summary>The window's size as the frame loop last saw it (set before the window first shows: the size it opens at).</summary>
    public int ScreenWidth { get; private set; } = 1;
    public int ScreenHeight { get; private set; } = 1;

    /// <summary>The font atlas's measure once the window's font is up (a fixed advance until then).</summary>
    public ITextMeasure TextMeasure { get; set; } = FixedAdvanceMeasure.Instance;

    /// <summary>
    /// Clamps each side to at least 1, so a 0 by 720 window is stored as 1 by 720 and neither side
    /// can be zero.
    /// </summary>
    public void SetScreenSize(int width, int height) => (ScreenWidth, ScreenHeight) = (Math.Max(1, width), Math.Max(1, height));
    public bool HasBackKey => true;
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Only raises a flag, which stays set; RunFrames reads it at the top of its next pass.
    /// </summary>
    public void QuitApplication() => QuitRequested = true;
    public IRewardedAdService RewardedAds { get; }
    public IFallbackAdService FallbackAds { get; }
    public ILog Log { get; } = new StderrLog();
    public XdgUrlOpener UrlOpener { get; }
    /// <summary>
    /// The public property keeps the concrete type because the frame loop calls DeliverFailures on
    /// it.
    /// </summary>
    IUrlOpener IPlatform.UrlOpener => UrlOpener;
    public SystemLanguage SystemLanguage { get; }
    public RaylibScreenCapture Capture { get; } = new();
    /// <summary>
    /// Same object as Capture, on which DrawAndPresent calls FrameDrawn after drawing and before
    /// presenting.
    /// </summary>
    public IScreenCapture ScreenCapture => Capture;
    public IClipboard Clipboard { get; }
    public IFileManager FileManager { get; }
    public IFormPoster Http { get; } = new HttpFormPoster();
    public IGameServices GameServices { get; }
    public MainThreadQueue MainThread { get; } = new();
}
