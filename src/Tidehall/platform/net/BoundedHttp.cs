namespace Tidehall.Platform.Net;

/// <summary>
/// The one HTTP client of the game's outside calls (coupons, game services): no redirects, no cookies,
/// each call's own time limit instead of the client's, and replies read only up to a cap.
/// </summary>
internal static class BoundedHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// The reply's body, or null when it is larger than <paramref name="maxBytes"/>: refused by its
    /// declared length unread, or as soon as more than that has arrived.
    /// </summary>
    public static async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await response.Content.ReadAsStreamAsync(cancel);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel)) > 0)
        {
            body.Write(chunk, 0, n);
            if (body.Length > maxBytes) return null;
        }
        return body.ToArray();
    }
}
