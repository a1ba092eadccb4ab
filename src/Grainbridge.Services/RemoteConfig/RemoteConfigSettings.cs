namespace Grainbridge.Services.RemoteConfig;

/// <summary>
/// How the remote-configuration stand-in reaches its server and how often it lets the game ask.
/// <see cref="Source"/> is an <c>http://</c> or <c>https://</c> address or a file path; null means
/// <see cref="DefaultFileName"/> in the data directory (none at all without one). A missing default
/// document is a server holding no keys; a missing file given as the source is an error.
/// </summary>
public sealed record RemoteConfigSettings
{
    public const string DefaultFileName = "remote-config.json";

    public string? Source { get; init; }

    /// <summary>How long a fetch may take before it fails with an error.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>At most this many fetches reach the server within <see cref="ThrottleWindow"/>; more are throttled.</summary>
    public int FetchesPerWindow { get; init; } = 5;

    public TimeSpan ThrottleWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>How long a server's 429 without a usable Retry-After holds fetches back.</summary>
    public TimeSpan DefaultRetryAfter { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The largest document accepted, from a server or a file; a larger one is refused as invalid. The 24
    /// settings take a few hundred bytes, so 1 MiB leaves room for a game's own keys and stops a server
    /// that answers without end.
    /// </summary>
    public long MaxDocumentBytes { get; init; } = 1 << 20;

    /// <summary>True when <paramref name="source"/> names an HTTP(S) address rather than a file.</summary>
    public static bool IsWebAddress(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
