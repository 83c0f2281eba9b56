/*
 * Drives the real window with mouse clicks to merge two level-0 cars, then ends the program and
 * reads the stored record to see that the merge was kept. Click points come from the trace through
 * Cars, so the test first waits until two level-0 cars are listed there.
 */
namespace Tidehall.Tests.Desktop;

public class DesktopMergeTests
{
    [SkippableFact]
    public void Merging_two_cars_with_the_mouse_is_kept_after_the_program_is_closed()
    {
        using var game = DesktopGame.Launch(out var reason);
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count(c => c.Level == 0) >= 2, TimeSpan.FromSeconds(60)),
            "the six starter cars never landed on the track\n" + game.Process.StandardError);

        bool merged = false;
        for (int attempt = 0; attempt < 4 && !merged; attempt++)
        {
            var first = game.Cars().First(c => c.Level == 0);
            game.Session.Click(first.X, first.Y);
            Thread.Sleep(250);
            var partner = game.Cars().FirstOrDefault(c => c.Level == 0 && (c.X, c.Y) != (first.X, first.Y));
            // With no second level-0 car listed, FirstOrDefault gives (0, 0, 0), and the attempt
            // is spent without a second click.
            if (partner == default) continue;
            game.Session.Click(partner.X, partner.Y);
            merged = game.WaitFor(() => game.Cars().Any(c => c.Level == 1), TimeSpan.FromSeconds(12));
            if (!merged) game.Session.Click(5, 400); // a press on open ground drops a half-made selection
        }
        Assert.True(merged, "no level-1 car appeared after clicking two level-0 cars");

        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end when asked");
        Assert.Equal(0, game.Process.ExitCode);
        var record = game.StoredRecord();
        Assert.Equal(1, record.GetProperty("fishLevel").GetInt32());
        var counts = record.GetProperty("FishLevelCount_List").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(89, counts.Length);
        // The index is the level: six starters less the two merged leave 4 at level 0, and the
        // pair became 1 at level 1.
        Assert.Equal(4, counts[0]);
        Assert.Equal(1, counts[1]);
    }
}
