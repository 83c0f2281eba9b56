using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehall.Desktop.Render;
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Desktop;

/// <summary>What the start-up made and the frame loop and the shutdown use: one run of the window.</summary>
internal sealed class HostSession : IDisposable
{
    public HostSession(DesktopOptions options, FrameReport? report, DataFolderLock? folderLock, StoredSettings settings,
        FontAtlas font, SceneRenderer renderer, IFramePresenter presenter)
    {
        Options = options;
        Report = report;
        _lock = folderLock;
        Settings = settings;
        Font = font;
        Renderer = renderer;
        Presenter = presenter;
        // The system asking the program to end (logout, shutdown, kill) ends it as closing the window does.
        _onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    public DesktopOptions Options { get; }
    public FrameReport? Report { get; }
    public StoredSettings Settings { get; }
    public FontAtlas Font { get; }
    /// <summary>Grows <see cref="Font"/> with the characters its texts did not foresee.</summary>
    public GlyphTopUp Glyphs { get; } = new();

    public SceneRenderer Renderer { get; }
    public IFramePresenter Presenter { get; }
    public DamageCheck? DamageCheck { get; init; }
    public ClickKeeper? Clicks { get; init; }
    public RaylibAudioDevice? Audio { get; init; }
    public required AssetCache AssetCache { get; init; }
    /// <summary>Where the scene's assets were read back from (the installation's or the cache's file); null when built, to be cached after the first frame.</summary>
    public required Task<AssetCache?> AssetsReadFrom { get; init; }
    public required SceneryCache SceneryCache { get; init; }
    public bool Msaa { get; init; }
    public string GlRenderer { get; init; } = "";

    public DesktopPlatform Platform { get; set; } = null!;
    public GameScene Game { get; set; } = null!;

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; set; }
    /// <summary>The assets being written to the cache, started after the first frame.</summary>
    public Task? CacheWrite { get; set; }
    public string? ScreenshotFailure { get; set; }
    public bool Signalled => Volatile.Read(ref _signalled);

    private readonly DataFolderLock? _lock;
    private readonly PosixSignalRegistration _onTerm, _onInt;
    private bool _signalled;
    private bool _closed;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref _signalled, true);
    }

    /// <summary>Frees the GPU's and the sound device's resources and closes the window.</summary>
    public void CloseWindow()
    {
        if (_closed) return;
        _closed = true;
        Renderer.Dispose();
        Glyphs.Abandon();
        Font.Dispose();
        Audio?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>After the window closed: the presenter's own connection, the signals, and last the data folder's lock.</summary>
    public void Dispose()
    {
        _onInt.Dispose();
        _onTerm.Dispose();
        Presenter.Dispose();
        _lock?.Dispose();
    }
}
