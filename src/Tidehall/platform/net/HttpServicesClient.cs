/*
 * SendAsync moves the call to a pool thread, where Send builds the request, sends it through the
 * shared client and reads the capped body. Timeouts, transport failures and oversized bodies
 * become ServicesUnreachableException.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tidehall.Platform.Net;

/// <summary>The game-services calls over <see cref="HttpClient"/>: a bearer key, a whole-call time limit, a reply size cap.</summary>
public sealed class HttpServicesClient : IServicesHttp
{
    public Task<ServicesReply> SendAsync(Uri server, ServicesRequest request, string bearerKey, TimeSpan timeout, int maxReplyBytes) =>
        Task.Run(() => Send(server, request, bearerKey, timeout, maxReplyBytes));

    private static async Task<ServicesReply> Send(Uri server, ServicesRequest call, string bearerKey, TimeSpan timeout, int maxReplyBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            // The path is resolved against the server address: under /api/, v1/x gives /api/v1/x,
            // but /v1/x replaces the whole path.
            using var request = new HttpRequestMessage(new HttpMethod(call.Method), new Uri(server, call.Path));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerKey);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            // Without JSON the request carries no content at all, rather than an empty body.
            if (call.Json != null) request.Content = new StringContent(call.Json, Encoding.UTF8, "application/json");
            using var response = await BoundedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            // The status is not checked first, so a 404 comes back as a reply with its body, still
            // subject to the cap.
            var body = await BoundedHttp.ReadCappedAsync(response, maxReplyBytes, cancel.Token)
                ?? throw new ServicesUnreachableException($"the reply is larger than {maxReplyBytes} bytes");
            return new ServicesReply((int)response.StatusCode, Encoding.UTF8.GetString(body));
        }
        catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
        {
            // Reached only when this call's own timer has fired, as the filter requires.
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
