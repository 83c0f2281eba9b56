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
}
