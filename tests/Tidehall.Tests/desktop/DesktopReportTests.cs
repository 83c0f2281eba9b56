using System.Text.RegularExpressions;

namespace Tidehall.Tests.Desktop;

public class DesktopReportTests
{
    /// <summary>Methods the runtime may compile before the first frame (all threads).</summary>
    private const int JitCeiling = 1000;

    private static string RunReported(XvfbSession session, string dll, params string[] extra) => RunReportedWithCache(session, dll, null, extra);

    /// <summary>
    /// Returns standard output after checking that the program ended by itself with code 0. The
    /// temporary root goes in the finally block even when an assertion fails, so anything that must
    /// outlast a run, such as a shared cache, has to live outside it. With a null cacheFolder the
    /// variable is not set and the program picks its own cache place.
    /// </summary>
    private static string RunReportedWithCache(XvfbSession session, string dll, string? cacheFolder, params string[] extra)
    {
        var root = Directory.CreateTempSubdirectory("tidehall-report-").FullName;
        try
        {
            var env = new Dictionary<string, string>(AlsaNullDevice.Environment(root)) { ["TIDEHALL_REPORT"] = "1" };
            if (cacheFolder != null) env["TIDEHALL_CACHE_DIR"] = cacheFolder;
            var args = new[] { dll, "--data-dir", Path.Combine(root, "data"), "--frames", "90", "--size", "800x600" }.Concat(extra);
            var process = session.Run("dotnet", args, env);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(90)), "the program did not end after its frames\n" + process.StandardError);
            Assert.Equal(0, process.ExitCode);
            return process.StandardOutput;
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [SkippableFact]
    public void The_report_gives_the_frame_cost_at_exit_and_multisampling_is_off_by_default_on_a_software_renderer()
    {
        var dll = DesktopGame.FindProgram(out var reason);
        Skip.If(dll == null, reason);
        using var session = XvfbSession.TryStart(out reason);
        Skip.If(session == null, reason);

        var plain = RunReported(session, dll);
        var first = Regex.Match(plain, @"first frame after \d+ ms \(\d+ ms from process start; msaa (on|off); renderer (.*)\)");
        Assert.True(first.Success, "no first-frame line:\n" + plain);
        Assert.Matches(@"\d+\.\d frames a second over \d+ frames", plain);
        Assert.Matches(@"cpu \d+\.\d+ ms a frame \(all threads\), \d+\.\d bytes allocated a frame", plain);
        Assert.Matches(@"longest frame \d+\.\d ms, \d+ frames over 50 ms", plain);
        Assert.Matches(@"peak memory \d+\.\d MiB", plain);
        // The start-up warm-up and the ahead-of-time code leave the JIT a few hundred methods before the
        // first frame (about 770 with nothing cached, 560 with the caches read back): a change that
        // makes the start compile far more shows here rather than as a slower start.
        var jit = Regex.Match(plain, @"jit: (\d+) methods compiled before the first frame");
        Assert.True(jit.Success, "no jit line:\n" + plain);
        Assert.True(int.Parse(jit.Groups[1].Value) <= JitCeiling,
            $"{jit.Groups[1].Value} methods compiled before the first frame, over the ceiling of {JitCeiling}: warm up or compile ahead what the start now needs");
        string renderer = first.Groups[2].Value;
        Assert.Equal(Tidehall.Desktop.GlInfo.IsSoftware(renderer) ? "off" : "on", first.Groups[1].Value);

        var forced = RunReported(session, dll, "--msaa");
        Assert.Contains("msaa on", forced);
    }

    // At 800x600 the UI is scaled by thirds and its shapes are drawn in parts; at 1280x720, drawn whole, they are kept and copied.
    [SkippableTheory]
    [InlineData("800x600")]
    [InlineData("1280x720")]
    public void On_a_software_renderer_a_frame_redraws_and_shows_only_what_changed_and_matches_the_frame_drawn_whole(string size)
    {
        var dll = DesktopGame.FindProgram(out var reason);
        Skip.If(dll == null, reason);
        using var session = XvfbSession.TryStart(out reason);
        Skip.If(session == null, reason);
        var root = Directory.CreateTempSubdirectory("tidehall-damage-").FullName;
        try
        {
            // 35 cars of 21 levels driving round the large track, their coin labels rising.
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            var counts = string.Join(",", Enumerable.Repeat(2, 14).Concat(Enumerable.Repeat(1, 7)).Concat(Enumerable.Repeat(0, 68)));
            var record = $"{{\"fishLevel\":25,\"fishcountLimit\":35,\"fishCoin\":1000,\"eggcountLimit\":6,\"eggCountNow\":6,\"FishLevelCount_List\":[{counts}]}}";
            File.WriteAllText(Path.Combine(data, "settings.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["Velbrook"] = record }));
            var env = new Dictionary<string, string>(AlsaNullDevice.Environment(root)) { ["TIDEHALL_REPORT"] = "1", ["TIDEHALL_DAMAGE_CHECK"] = "1" };
            var process = session.Run("dotnet", new[] { dll, "--data-dir", data, "--frames", "150", "--size", size }, env);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the program did not end after its frames\n" + process.StandardError);
            Assert.Equal(0, process.ExitCode);
            var renderer = Regex.Match(process.StandardOutput, @"renderer (.*)\)").Groups[1].Value;
            Skip.IfNot(Tidehall.Desktop.GlInfo.IsSoftware(renderer), $"the display draws on {renderer}, which swaps whole frames");

            var check = Regex.Match(process.StandardError,
                @"damage check: (\d+) frames drawn in part compared with the whole, (\d+) differ, \d+ pixels in all.*; (\d+) frames on the window compared with the frame drawn, (\d+) differ");
            Assert.True(check.Success, "no damage check line:\n" + process.StandardError);
            Assert.True(int.Parse(check.Groups[1].Value) > 60, check.Value);
            Assert.Equal("0", check.Groups[2].Value);
            // What the X server holds in the window is the frame drawn, though only parts were copied.
            Assert.True(int.Parse(check.Groups[3].Value) > 60, check.Value);
            Assert.Equal("0", check.Groups[4].Value);
            var shown = Regex.Match(process.StandardOutput, @"screen: the changed parts shown, (\d+)% of the window a frame");
            Assert.True(shown.Success, process.StandardOutput);
            Assert.InRange(int.Parse(shown.Groups[1].Value), 1, 95);
            Assert.Matches(@"\d+% of the elements of the menus and the HUD left on it as they were", process.StandardOutput);
            // Where only the changed parts are drawn no shape is kept; drawn whole, the same frames keep them
            // (at 1280x720; at 800x600 none is on the grid they need).
            Assert.Equal(0, KeptShapes(process.StandardOutput));
            if (size == "1280x720")
            {
                // Drawn whole, a frame clears the depth only where the last drew models: the same frame
                // drawn after clearing all of it is the same.
                env["TIDEHALL_WHOLE_FRAMES"] = "1";
                var whole = session.Run("dotnet", new[] { dll, "--data-dir", data, "--frames", "80", "--size", size }, env);
                Assert.True(whole.WaitForExit(TimeSpan.FromSeconds(120)), "the program did not end after its frames\n" + whole.StandardError);
                Assert.Equal(0, whole.ExitCode);
                Assert.True(KeptShapes(whole.StandardOutput) > 0, whole.StandardOutput);
                var wholeCheck = Regex.Match(whole.StandardError, @"damage check: (\d+) frames drawn in part compared with the whole, (\d+) differ");
                Assert.True(wholeCheck.Success, "no damage check line:\n" + whole.StandardError);
                Assert.True(int.Parse(wholeCheck.Groups[1].Value) > 40, wholeCheck.Value);
                Assert.Equal("0", wholeCheck.Groups[2].Value);
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static int KeptShapes(string report)
    {
        var kept = Regex.Match(report, @"(\d+) shapes kept whole");
        Assert.True(kept.Success, report);
        return int.Parse(kept.Groups[1].Value);
    }

    [SkippableFact]
    public void A_second_start_reads_back_the_assets_and_the_font_atlas_and_lays_down_the_finished_scenery_the_first_kept()
    {
        var dll = DesktopGame.FindProgram(out var reason);
        Skip.If(dll == null, reason);
        // Without a font there is no atlas of our own to keep (raylib's built-in one is used).
        MissingSetUp.Require(MissingSetUp.FontsInstalled(), "no fonts are installed (fc-list lists none)");
        using var session = XvfbSession.TryStart(out reason);
        Skip.If(session == null, reason);
        var cache = Path.Combine(session.FrameFolder, "kept");
        var scenery = Path.Combine(cache, "scenery");

        var first = RunReportedWithCache(session, dll, cache);
        Assert.Contains($"scenery: 1 views drawn, 0 laid down from {scenery}", first);
        Assert.Contains("glyphs (made)", first);
        Assert.Contains($"assets: built, cached in {Path.Combine(cache, "assets")}", first);
        Assert.Single(Directory.GetFiles(scenery, "*.scenery"));
        Assert.Single(Directory.GetFiles(Path.Combine(cache, "fonts"), "*.atlas"));

        var second = RunReportedWithCache(session, dll, cache);
        Assert.Contains($"scenery: 0 views drawn, 1 laid down from {scenery}", second);
        Assert.Contains("glyphs (read back from the cache)", second);
        Assert.Contains("assets: read back from", second);

        // Another window size is another picture: drawn, and kept beside the first.
        var other = RunReportedWithCache(session, dll, cache, "--size", "640x480");
        Assert.Contains("scenery: 1 views drawn, 0 laid down", other);
        Assert.Equal(2, Directory.GetFiles(scenery, "*.scenery").Length);
    }
}
