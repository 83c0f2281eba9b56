namespace Tidehall.Platform.Net;

/// <summary>Sends one HTTP form POST and returns the reply body as text (the coupon request).</summary>
public interface IFormPoster
{
    /// <summary>
    /// Posts <paramref name="body"/> as "application/x-www-form-urlencoded" UTF-8. The task fails with
    /// <see cref="FormPostException"/> when the server cannot be reached, answers with an error status,
    /// takes longer than <paramref name="timeout"/> or sends more than <paramref name="maxReplyBytes"/>.
    /// It runs off the calling thread; nothing of the game is touched until the caller takes the result.
    /// </summary>
    Task<string> PostFormAsync(Uri address, string body, TimeSpan timeout, int maxReplyBytes);
}

public sealed class FormPostException(string message, Exception? inner = null) : Exception(message, inner);
