namespace Tidehall.Platform.Net;

/// <summary>
/// The game-services calls of a test: each is recorded and answered by <see cref="Answer"/> on a
/// thread of its own, as a real call would be; while <see cref="Down"/> is set every call fails as
/// an unreachable server does.
/// </summary>
public sealed class RecordingServicesHttp : IServicesHttp
{
    private readonly List<(ServicesRequest Request, string Key)> _calls = new();

    /// <summary>Answers a call; unset, every call gets 404.</summary>
    public Func<ServicesRequest, ServicesReply>? Answer { get; set; }

    public bool Down { get; set; }

    public IReadOnlyList<(ServicesRequest Request, string Key)> Calls
    {
        get { lock (_calls) return _calls.ToList(); }
    }

    public Task<ServicesReply> SendAsync(Uri server, ServicesRequest request, string bearerKey, TimeSpan timeout, int maxReplyBytes)
    {
        bool down = Down;
        var answer = Answer;
        return Task.Run(() =>
        {
            lock (_calls) _calls.Add((request, bearerKey));
            if (down) throw new ServicesUnreachableException("connection refused");
            return answer?.Invoke(request) ?? new ServicesReply(404, "{\"error\":\"not found\"}");
        });
    }
}
