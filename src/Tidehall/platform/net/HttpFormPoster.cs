/*
 * PostFormAsync moves the exchange to a pool thread, where PostAsync sends the form through the
 * shared client and reads the reply under the size cap. Timeouts, connection and read failures,
 * error statuses and oversized replies reach the caller as FormPostException.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tidehall.Platform.Net;

/// <summary>The real form POST over <see cref="HttpClient"/>, with a whole-request timeout and a reply size cap.</summary>
public sealed class HttpFormPoster : IFormPoster
{
    public Task<string> PostFormAsync(Uri address, string body, TimeSpan timeout, int maxReplyBytes) =>
        Task.Run(() => PostAsync(address, body, timeout, maxReplyBytes));

    private static async Task<string> PostAsync(Uri address, string body, TimeSpan timeout, int maxReplyBytes)
    {
        // One timer covers both sending and reading the body, since the shared client has no time
        // limit of its own.
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            using var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            content.Headers.ContentLength = bytes.Length;
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
            // Returns once the headers are in, so the body is not buffered before the status and
            // size checks.
            using var response = await BoundedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            // The client follows no redirects, so a 302 ends here too.
            if (!response.IsSuccessStatusCode) throw new FormPostException($"the server answered {(int)response.StatusCode}");
            var reply = await BoundedHttp.ReadCappedAsync(response, maxReplyBytes, cancel.Token)
                ?? throw new FormPostException($"the reply is larger than {maxReplyBytes} bytes");
            return Encoding.UTF8.GetString(reply);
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
