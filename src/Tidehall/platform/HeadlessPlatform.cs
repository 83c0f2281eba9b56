using System.Numerics;
using Tidehall.Platform.Ads;
using Tidehall.Platform.Net;
using Tidehall.Platform.Os;
using Tidehall.Platform.Services;

namespace Tidehall.Platform;

/// <summary>
/// The platform of tests, benchmarks and any run without a window: time advances only by
/// <see cref="Scene.Step"/>, input is what the caller presses, audio is recorded.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(string dataFolder, int seed)
    {
        DataFolder = dataFolder;
        RandomSeed = seed;
        Settings = new StoredSettings(Path.Combine(dataFolder, SettingsFileName));
        Capture = new HeadlessScreenCapture(() => (ScreenWidth, ScreenHeight));
        LocalServices = new LocalGameServices(dataFolder, Settings, new ForwardingClock(this), RecordedLog, "player", Tidehall.Services.GPGSIds.Achievements)
        {
            RecordCheck = Tidehall.State.JsonDataClass.Problem,
        };
    }

    public const string SettingsFileName = "settings.json";

    public string DataFolder { get; }
    public StoredSettings Settings { get; }
    public Input Input { get; } = new();
    public RecordingAudioDevice RecordedAudio { get; } = new();
    public IAudioDevice Audio => RecordedAudio;
    public IClock Clock { get; set; } = new SystemClock();
    public int RandomSeed { get; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool HasBackKey => true;
    public bool QuitRequested { get; private set; }
    public void QuitApplication() => QuitRequested = true;

    /// <summary>The scripted primary ad service (loads succeed after 1.5 s unless told otherwise).</summary>
    public ScriptedRewardedAds PrimaryAds { get; } = new();

    /// <summary>The scripted fallback ad service (ready unless told otherwise).</summary>
    public ScriptedFallbackAds ScriptedFallback { get; } = new();

    private IRewardedAdService? _rewardedAds;
    private IFallbackAdService? _fallbackAds;

    /// <summary>The scripted services unless a run plugs in others before the scene starts.</summary>
    public IRewardedAdService RewardedAds { get => _rewardedAds ?? PrimaryAds; set => _rewardedAds = value; }
    public IFallbackAdService FallbackAds { get => _fallbackAds ?? ScriptedFallback; set => _fallbackAds = value; }

    public RecordingLog RecordedLog { get; } = new();
    public ILog Log => RecordedLog;
    public RecordingUrlOpener RecordedUrls { get; } = new();
    public IUrlOpener UrlOpener => RecordedUrls;
    public RecordingClipboard RecordedClipboard { get; } = new();
    public IClipboard Clipboard => RecordedClipboard;

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public HeadlessScreenCapture Capture { get; private set; } = null!;
    public IScreenCapture ScreenCapture => Capture;
    public RecordingFileManager RecordedFileManager { get; } = new();
    public IFileManager FileManager => RecordedFileManager;
    /// <summary>The real HTTP client: tests aim it at servers of their own on 127.0.0.1.</summary>
    public IFormPoster Http { get; set; } = new HttpFormPoster();

    /// <summary>The local game services on the data folder (the system user is "player" here).</summary>
    public LocalGameServices LocalServices { get; }
    /// <summary>Game services a run plugs in before the scene starts, in place of the local ones.</summary>
    public IGameServices? GameServicesOverride { get; set; }

    /// <summary>The calls of the game-services server: the real HTTP client, aimed by tests at servers of their own on 127.0.0.1.</summary>
    public IServicesHttp ServicesHttp { get; set; } = new HttpServicesClient();

    private IGameServices? _chosen;

    /// <summary>The override, else (chosen at the first use, by the settings then) the server's services or the local ones.</summary>
    public IGameServices GameServices => GameServicesOverride ?? (_chosen ??= NetworkGameServices.Choose(Settings, LocalServices, ServicesHttp,
        MainThread, DataFolder, RecordedLog, new ForwardingClock(this), Tidehall.Services.GPGSIds.leaderboard_fish_level));

    public MainThreadQueue MainThread { get; } = new();

    private sealed class ForwardingClock(HeadlessPlatform platform) : IClock
    {
        public DateTime Now => platform.Clock.Now;
    }

    /// <summary>A press and release at a screen point during the next frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.PressPointer(screenPoint);
        Input.ReleasePointer(screenPoint);
    }

    /// <summary>Presses the pointer at a screen point for the next frame (it stays held).</summary>
    public void PressPointer(Vector2 screenPoint) => Input.PressPointer(screenPoint);

    public void PressKey(Key key) => Input.PressKey(key);
}
