/*
 * Checks which addresses an opener accepts and how the desktop opener reports failure. An opener
 * that cannot start its program fails inside Open itself, while a program that starts and then
 * exits with an error is only known later, so its failure is handed out by DeliverFailures. The
 * tests pass a missing path or the standard commands "false" and "true" as the program, so no
 * browser is started.
 */
using Tidehall.Platform.Os;

namespace Tidehall.Tests;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/app?id=tidehall", true)]
    [InlineData("http://127.0.0.1:8080/page", true)]
    [InlineData("market://details?id=tidehall", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string url, bool opened)
    {
        // Only http and https pass. A space or line break is refused, and so is "--help", which a
        // program could take as an option.
        var opener = new RecordingUrlOpener();
        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? new[] { url } : [], opener.Opened);
    }

    [Fact]
    public void A_missing_opener_program_is_reported_not_thrown()
    {
        var log = new Tidehall.Platform.RecordingLog();
        var opener = new Tidehall.Desktop.XdgUrlOpener(log, "/nonexistent/xdg-open-missing");
        Assert.False(opener.Open("https://example.org/"));
        Assert.Single(log.Lines);
        Assert.Contains("https://example.org/", log.Lines[0]);
    }

    [Fact]
    public void A_missing_opener_reports_the_address_for_the_fallback_panel()
    {
        var opener = new Tidehall.Desktop.XdgUrlOpener(new Tidehall.Platform.RecordingLog(), "/nonexistent/xdg-open-missing");
        var failed = new List<string>();
        opener.OpenFailed += failed.Add;
        Assert.False(opener.Open("https://example.org/page"));
        // This address is refused before any program is tried, so it raises no OpenFailed event.
        Assert.False(opener.Open("market://details?id=x"));
        Assert.Equal(new[] { "https://example.org/page" }, failed);
    }

    [Fact]
    public void An_opener_that_ends_with_a_failure_is_reported_on_the_next_delivery()
    {
        var log = new Tidehall.Platform.RecordingLog();
        var opener = new Tidehall.Desktop.XdgUrlOpener(log, "false");
        var failed = new List<string>();
        opener.OpenFailed += failed.Add;
        // Open returns true because "false" does start; it fails only by its exit code.
        Assert.True(opener.Open("https://example.org/page"));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The exit comes at an unknown moment, so delivery is repeated for up to ten seconds.
        while (failed.Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
            opener.DeliverFailures();
        }
        Assert.Equal(new[] { "https://example.org/page" }, failed);
        Assert.Contains(log.Lines, l => l.Contains("https://example.org/page"));
    }

    [Fact]
    public void An_opener_that_succeeds_reports_nothing()
    {
        var opener = new Tidehall.Desktop.XdgUrlOpener(new Tidehall.Platform.RecordingLog(), "true");
        var failed = new List<string>();
        opener.OpenFailed += failed.Add;
        Assert.True(opener.Open("https://example.org/page"));
        // Gives "true" time to exit, so the single delivery would see a failure.
        Thread.Sleep(300);
        opener.DeliverFailures();
        Assert.Empty(failed);
    }
}
