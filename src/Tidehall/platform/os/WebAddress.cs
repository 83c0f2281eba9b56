namespace Tidehall.Platform.Os;

/// <summary>The one check every opener applies before a text leaves the game as an address.</summary>
public static class WebAddress
{
    /// <summary>An absolute http or https address with a host, without control characters or spaces.</summary>
    public static bool IsWeb(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && !string.IsNullOrEmpty(uri.Host);
    }
}
