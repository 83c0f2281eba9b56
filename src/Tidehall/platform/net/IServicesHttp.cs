namespace Tidehall.Platform.Net;

/// <summary>One call of the game-services server: a method, a path under the server's address (with its query) and a JSON body.</summary>
public sealed record ServicesRequest(string Method, string Path, string? Json);

/// <summary>The server's answer: its status and its body as text.</summary>
public sealed record ServicesReply(int Status, string Body);

/// <summary>
/// Sends the calls of the game-services server. The task fails with <see cref="ServicesUnreachableException"/>
/// when the server cannot be reached, takes longer than the time limit or sends a body larger than the
/// cap; every answer the server gives (an error status too) is a <see cref="ServicesReply"/>. It runs
/// off the calling thread; nothing of the game is touched until the caller takes the result.
/// </summary>
public interface IServicesHttp
{
    Task<ServicesReply> SendAsync(Uri server, ServicesRequest request, string bearerKey, TimeSpan timeout, int maxReplyBytes);
}

public sealed class ServicesUnreachableException(string message, Exception? inner = null) : Exception(message, inner);
