/*
 * Sends a form body by POST on a pool thread and returns the reply as UTF-8 text. One shared
 * client serves the calls, and a cancellation source per call bounds connecting, headers and body
 * together. Error statuses, timeouts, oversized replies and transport failures reach the caller as
 * FormPostException on the returned task.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tidehall.Platform.Net;

/// <summary>The real form POST over <see cref="HttpClient"/>, with a whole-request timeout and a reply size cap.</summary>
public sealed class HttpFormPoster : IFormPoster
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // The client's own limit is off because each call brings its timeout as a cancellation
        // token, which also covers reading the body.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public Task<string> PostFormAsync(Uri address, string body, TimeSpan timeout, int maxReplyBytes) =>
        Task.Run(() => PostAsync(address, body, timeout, maxReplyBytes));

    private static async Task<string> PostAsync(Uri address, string body, TimeSpan timeout, int maxReplyBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            using var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            content.Headers.ContentLength = bytes.Length;
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            // Redirects aren't followed, so a 302 also ends here as an error.
            if (!response.IsSuccessStatusCode) throw new FormPostException($"the server answered {(int)response.StatusCode}");
            // A reply without a declared length compares as null, which is false here, and is left
            // to the read loop's limit.
            if (response.Content.Headers.ContentLength > maxReplyBytes)
                throw new FormPostException($"the reply of {response.Content.Headers.ContentLength} bytes is larger than {maxReplyBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token);
            // One byte beyond the limit tells a full reply from an oversized one: with a limit of
            // 100, reading 101 bytes proves excess, while 100 is accepted.
            var buffer = new byte[maxReplyBytes + 1];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(read), cancel.Token);
                if (n == 0) break;
                read += n;
            }
            if (read > maxReplyBytes) throw new FormPostException($"the reply is larger than {maxReplyBytes} bytes");
            return Encoding.UTF8.GetString(buffer, 0, read);
        }
        catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
        {
            throw new FormPostException($"no reply within {timeout.TotalSeconds:0.#} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new FormPostException(e.Message, e);
        }
        catch (IOException e)
        {
            throw new FormPostException(e.Message, e);
        }
    }
}
