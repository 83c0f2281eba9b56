/*
 * Tries XvfbSession against real programs: the environment they get, where clicks land and how an
 * overdue process ends. Those tests start a display of their own and are skipped, with the reason
 * from TryStart, when there is none; the audio config test needs no display.
 */
namespace Tidehall.Tests.Desktop;

public class XvfbSessionTests
{
    [SkippableFact]
    public void Programs_run_on_the_session_display_with_extra_variables()
    {
        using var session = XvfbSession.TryStart(out var reason);
        Skip.If(session == null, reason);
        // The shell expands both variables itself, so the output shows what the child process
        // really received.
        var run = session.Run("/bin/sh", new[] { "-c", "echo \"$DISPLAY|$TIDEHALL_PROBE\"" },
            new Dictionary<string, string> { ["TIDEHALL_PROBE"] = "yes" });
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Equal($"{session.Display}|yes", run.StandardOutput.Trim());
    }

    /// <summary>
    /// The last point is the far corner pixel of the default 1280 by 720 screen.
    /// </summary>
    [SkippableTheory]
    [InlineData(10, 20)]
    [InlineData(640, 360)]
    [InlineData(1279, 719)]
    public void Clicks_move_the_pointer_to_the_point(int x, int y)
    {
        using var session = XvfbSession.TryStart(out var reason);
        Skip.If(session == null, reason);
        session.Click(x, y);
        Assert.Equal((x, y), session.MouseLocation());
    }

    [SkippableFact]
    public void A_program_that_outlives_its_timeout_is_stopped()
    {
        using var session = XvfbSession.TryStart(out var reason);
        Skip.If(session == null, reason);
        var run = session.Run("/bin/sleep", new[] { "30" });
        Assert.False(run.WaitForExit(TimeSpan.FromMilliseconds(300)));
        // WaitForExit must have ended the process before returning false, since the sleep would
        // run for 30 seconds.
        Assert.True(run.Process.HasExited);
    }

    [Fact]
    public void The_null_audio_config_points_alsa_at_a_null_device()
    {
        // A fresh name for each run keeps the final delete from touching another run's folder.
        var dir = Path.Combine(Path.GetTempPath(), "tidehall-alsa-" + Guid.NewGuid().ToString("N"));
        try
        {
            var env = AlsaNullDevice.Environment(dir);
            var text = File.ReadAllText(env["ALSA_CONFIG_PATH"]);
            Assert.Contains("pcm.!default { type null }", text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
