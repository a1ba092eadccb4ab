namespace Grainbridge.Services;

/// <summary>
/// The HTTP client the services talk to their servers with, bounded against a server that answers
/// with no end: response headers of at most <see cref="MaxResponseHeadersKilobytes"/> KiB, a body
/// buffered to at most <see cref="MaxBufferedBodyBytes"/> (callers that need more stream it with their
/// own limit), and no more than <see cref="MaxDrainedBytes"/> of an unread body drained when an answer
/// is let go. Timeouts are the caller's, per request, through a token.
/// </summary>
internal static class ServiceHttpClient
{
    public const int MaxResponseHeadersKilobytes = 32;

    public const int MaxBufferedBodyBytes = 64 * 1024;

    public const int MaxDrainedBytes = 64 * 1024;

    /// <summary>
    /// A new client. <paramref name="followRedirects"/> is for reads only: a post sent on to another
    /// address would arrive there as a GET, and its final answer would say nothing of the post.
    /// </summary>
    public static HttpClient Create(bool followRedirects)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = followRedirects,
            MaxAutomaticRedirections = 5,
            MaxResponseHeadersLength = MaxResponseHeadersKilobytes,
            MaxResponseDrainSize = MaxDrainedBytes,
        };
        return new HttpClient(handler, disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxBufferedBodyBytes,
        };
    }
}
