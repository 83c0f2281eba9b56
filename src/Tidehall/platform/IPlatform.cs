using Tidehall.Platform.Ads;
using Tidehall.Platform.Net;
using Tidehall.Platform.Os;
using Tidehall.Platform.Services;

namespace Tidehall.Platform;

/// <summary>Everything the game needs from the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The application's persistent data folder.</summary>
    string DataFolder { get; }

    /// <summary>
    /// The folder the pictures and the cloud slots go in: the one holding the data folder, unless the
    /// player named a data folder of their own, which then holds them too (nothing goes outside it).
    /// </summary>
    string FilesFolder => Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataFolder))) ?? DataFolder;
    StoredSettings Settings { get; }
    Input Input { get; }
    IAudioDevice Audio { get; }
    IClock Clock { get; }
    int RandomSeed { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>How wide texts read, for laying out flow rows as the screen shows them (a fixed advance where there is no font).</summary>
    ITextMeasure TextMeasure => FixedAdvanceMeasure.Instance;

    /// <summary>Whether the escape key acts as the back key (the desktop and the phone both say yes).</summary>
    bool HasBackKey { get; }

    /// <summary>Asks the host to end the application after this frame; the host then delivers the quit notification.</summary>
    void QuitApplication();
    bool QuitRequested { get; }

    /// <summary>The primary rewarded-video ad service.</summary>
    IRewardedAdService RewardedAds { get; }

    /// <summary>The fallback rewarded-video ad service.</summary>
    IFallbackAdService FallbackAds { get; }

    /// <summary>Where failures are reported (never shown to the player by itself).</summary>
    ILog Log { get; }

    /// <summary>Opens web pages (store pages, the review page).</summary>
    IUrlOpener UrlOpener { get; }

    /// <summary>The language of the system (or the one the player asked for), read once at start.</summary>
    SystemLanguage SystemLanguage { get; }

    /// <summary>Reads the finished frame's pixels.</summary>
    IScreenCapture ScreenCapture { get; }

    /// <summary>The clipboard: text (the share panel, the address of a page that could not be opened), pictures where a clipboard tool is installed.</summary>
    IClipboard Clipboard { get; }

    /// <summary>Shows folders in the file manager.</summary>
    IFileManager FileManager { get; }

    /// <summary>The HTTP form POST of the coupon request.</summary>
    IFormPoster Http { get; }

    /// <summary>Where work done off the main thread hands its results back; the scene runs them at its next frame.</summary>
    MainThreadQueue MainThread { get; }

    /// <summary>Sign-in, leaderboard, achievements and saved games.</summary>
    IGameServices GameServices { get; }
}
