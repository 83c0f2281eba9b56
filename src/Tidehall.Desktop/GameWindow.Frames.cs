using System.Diagnostics;
using Raylib_cs;
using Tidehall.Desktop.Render;
using Tidehall.Platform;

namespace Tidehall.Desktop;

public static partial class GameWindow
{
    /// <summary>The frame loop: until the window closes, the game quits, the system asks, or the frames asked for are drawn.</summary>
    private static void RunFrames(HostSession session)
    {
        var (options, platform, game, renderer) = (session.Options, session.Platform, session.Game, session.Renderer);
        // TIDEHALL_FIXED_STEP=1: every frame advances the game by 1/60 s whatever it took, so two runs
        // with one seed draw the same pictures (for comparing builds, not for playing).
        bool fixedStep = Environment.GetEnvironmentVariable("TIDEHALL_FIXED_STEP") == "1";
        var trace = AutomationTrace.FromEnvironment();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float smooth = 1f / 60f;
        int targetFps = options.Fps;
        bool paused = false;
        double frameEnd = Raylib.GetTime();
        for (int frame = 0; ; frame++)
        {
            platform.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool stopping = Raylib.WindowShouldClose() || platform.QuitRequested || session.Signalled;
            // Without a frame count the picture is of the moment the program is asked to end.
            if (stopping && (options.Screenshot == null || options.Frames > 0)) break;
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != paused) game.Scene.Pause(paused = minimised);
            double now = clock.Elapsed.TotalSeconds;
            smooth += ((float)Math.Clamp(now - last, 0, 0.1) - smooth) * 0.2f;
            last = now;
            // An idle game in the background draws half as often; its time runs on all the same.
            // (The cap asked for applies when focused; 0, no cap, is for measuring and stays.)
            int fps = !minimised && Raylib.IsWindowFocused() || options.Fps == 0 ? options.Fps : Math.Min(options.Fps, BackgroundFps);
            if (fps != targetFps) Raylib.SetTargetFPS(targetFps = fps);
            if (!paused && !stopping)
            {
                RaylibInput.Poll(platform.Input, session.Clicks);
                if (platform.Input.GetKeyDown(Key.F11)) ToggleBorderless(session.Settings);
                platform.UrlOpener.DeliverFailures();
                game.Step(frame == 0 || fixedStep ? 1f / 60f : smooth);
            }
            session.Audio?.Update();
            bool lastFrame = stopping || (options.Frames > 0 && frame + 1 >= options.Frames);
            DrawAndPresent(session, lastFrame);
            // The frame cap, as raylib keeps it in EndDrawing; the clicks waiting are noted just before
            // raylib reads the events.
            if (targetFps > 0 && frameEnd + 1.0 / targetFps - Raylib.GetTime() is var wait and > 0) Raylib.WaitTime(wait);
            frameEnd = Raylib.GetTime();
            session.Clicks?.BeforePoll();
            Raylib.PollInputEvents();
            if (frame == 0) AfterFirstFrame(session);
            session.Report?.EndFrame();
            trace?.Write(game, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            session.Frames = frame + 1;
            if (lastFrame) break;
        }
    }

    /// <summary>Draws the frame (checked against the whole when asked), takes the screenshot on the last, and shows it.</summary>
    private static void DrawAndPresent(HostSession session, bool lastFrame)
    {
        var (renderer, scene, check) = (session.Renderer, session.Game.Scene, session.DamageCheck);
        // New glyphs change how texts already on the screen look: the frame is drawn whole then.
        if (session.Glyphs.Step(session.Font))
        {
            renderer.Invalidate();
            renderer.Painter.Icons.Clear();
        }
        Raylib.BeginDrawing();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        renderer.Draw(scene, width, height, (float)scene.time);
        check?.AfterDraw(renderer, scene, width, height, (float)scene.time);
        session.Platform.Capture.FrameDrawn();
        if (lastFrame && session.Options.Screenshot != null) session.ScreenshotFailure = Capture(session.Options.Screenshot);
        if (session.Presenter.Present(renderer.Changed, width, height)) renderer.Invalidate();
        else if (check != null && session.Presenter is DirtyRectPresenter copying) check.AfterPresent(copying, width, height);
    }

    /// <summary>What can wait until the game is on the screen.</summary>
    private static void AfterFirstFrame(HostSession session)
    {
        session.Report?.FirstFrame(session.Msaa, session.GlRenderer);
        // The window's icon, and caching the assets built.
        WindowIcon.Apply();
        NativeHeap.ReturnStartUpMemory();
        NativeHeap.ForFrames();
        if (session.AssetsReadFrom.Result == null)
            session.CacheWrite = Task.Run(() =>
            {
                Tidehall.Scene.SceneAssets.WarmLowDetail();
                session.AssetCache.Store();
            });
        // Number texts the displays will show, made now off the frame loop rather than at first sight.
        _ = Task.Run(Tidehall.Track.NumberText.Prefill);
    }

    /// <summary>F11: a borderless window over the whole monitor, or back; the choice is kept for the next start.</summary>
    private static void ToggleBorderless(StoredSettings settings)
    {
        Raylib.ToggleBorderlessWindowed();
        settings.SetInt(BorderlessKey, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? 1 : 0);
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
