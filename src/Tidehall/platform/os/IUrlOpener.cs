namespace Tidehall.Platform.Os;

/// <summary>Opens a web page in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> when it is an absolute http or https address; anything else is
    /// refused. Returns whether the page was handed to the browser.
    /// </summary>
    bool Open(string url);

    /// <summary>
    /// Raised on the game's own thread with a web address that could not be shown: no opener is
    /// installed, or it gave up on the address. The game then shows the address for the player to copy.
    /// Refused (non-web) addresses are never reported here.
    /// </summary>
    event Action<string>? OpenFailed;
}
