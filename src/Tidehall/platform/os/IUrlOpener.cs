namespace Tidehall.Platform.Os;

/// <summary>Opens a web page in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> when it is an absolute http or https address; anything else is
    /// refused. Returns whether the page was handed to the browser.
    /// </summary>
    bool Open(string url);
}
