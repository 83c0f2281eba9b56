using System.Net.Http.Headers;
using System.Text;

namespace Tidehall.Platform.Net;

/// <summary>The game-services calls over <see cref="HttpClient"/>: a bearer key, a whole-call time limit, a reply size cap.</summary>
public sealed class HttpServicesClient : IServicesHttp
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public Task<ServicesReply> SendAsync(Uri server, ServicesRequest request, string bearerKey, TimeSpan timeout, int maxReplyBytes) =>
        Task.Run(() => Send(server, request, bearerKey, timeout, maxReplyBytes));

    private static async Task<ServicesReply> Send(Uri server, ServicesRequest call, string bearerKey, TimeSpan timeout, int maxReplyBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(call.Method), new Uri(server, call.Path));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerKey);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            if (call.Json != null) request.Content = new StringContent(call.Json, Encoding.UTF8, "application/json");
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            if (response.Content.Headers.ContentLength > maxReplyBytes)
                throw new ServicesUnreachableException($"the reply of {response.Content.Headers.ContentLength} bytes is larger than {maxReplyBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token);
            using var body = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cancel.Token)) > 0)
            {
                body.Write(chunk, 0, n);
                if (body.Length > maxReplyBytes) throw new ServicesUnreachableException($"the reply is larger than {maxReplyBytes} bytes");
            }
            return new ServicesReply((int)response.StatusCode, Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length));
        }
        catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
        {
            throw new ServicesUnreachableException($"no reply within {timeout.TotalSeconds:0.#} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new ServicesUnreachableException(e.Message, e);
        }
        catch (IOException e)
        {
            throw new ServicesUnreachableException(e.Message, e);
        }
    }
}
