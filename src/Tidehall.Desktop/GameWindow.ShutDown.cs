using Raylib_cs;
using Tidehall.Desktop.Render;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Desktop;

public static partial class GameWindow
{
    /// <summary>Reports, keeps the window's size, lets the game save on quit, closes the window; the exit code.</summary>
    private static int ShutDown(HostSession session)
    {
        var (report, renderer, settings, game) = (session.Report, session.Renderer, session.Settings, session.Game);
        report?.Finish();
        if (session.DamageCheck != null) Console.Error.WriteLine(session.DamageCheck.Summary());
        // A copy of the assets still being written is finished (it takes a moment), not left half done.
        session.CacheWrite?.Wait(TimeSpan.FromSeconds(10));
        FontLibrary.Storing?.Wait(TimeSpan.FromSeconds(10));
        if (report != null) Notes(session, report);
        var options = session.Options;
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
        session.CloseWindow();
        // The stderr line of the failed save is out already; the code tells a script the progress is not on disk.
        if (!saved) return ExitNotSaved;
        if (session.ScreenshotFailure != null)
        {
            Console.Error.WriteLine($"tidehall: {session.ScreenshotFailure}");
            return ExitNoScreenshot;
        }
        return 0;
    }

    /// <summary>The report's closing lines: meshes, font, assets, scenery cache, how frames were shown.</summary>
    private static void Notes(HostSession session, FrameReport report)
    {
        var (renderer, font) = (session.Renderer, session.Font);
        int frames = Math.Max(session.Frames, 1);
        report.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"meshes: {WorldRenderer.UploadedVertices} vertices uploaded, {WorldRenderer.DrawCalls / (double)frames:F1} drawn a frame, {WorldRenderer.DrawnVertices / (double)frames:F1} vertices; {renderer.Painter.Icons.Count} icons cached, {UiPainter.Shapes?.Stamps.Count ?? 0} shapes kept whole; font atlas {font.Texture.Width}x{font.Texture.Height}, {font.GlyphCount} glyphs ({(FontLibrary.LastFromCache ? "read back from the cache" : "made")})"));
        var lacking = font.Missing.Where(c => !font.Has(c)).Select(c => $"U+{c:X4}").ToList();
        report.Note($"font: grown {session.Glyphs.Grown} times while running, to {font.Missing.Count(font.Has)} more glyphs; without a glyph: {(lacking.Count == 0 ? "none" : string.Join(' ', lacking))}");
        report.Note(session.AssetsReadFrom.Result is { } read ? $"assets: read back from {read.Folder}" : $"assets: built, cached in {session.AssetCache.Folder}");
        report.Note($"scenery: {renderer.Scenery.Drawn} views drawn, {renderer.Scenery.FromCache} laid down from {session.SceneryCache.Folder}");
        report.Note(session.Presenter.Summary(renderer.UiLeft / (double)Math.Max(renderer.UiLeft + renderer.UiDrawn, 1)));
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
}
