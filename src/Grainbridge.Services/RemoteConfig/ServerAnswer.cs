using Grainbridge.Ports;

namespace Grainbridge.Services.RemoteConfig;

/// <summary>What one ask of the server gave: its values, or why there are none (and, when throttled, until when).</summary>
internal sealed record ServerAnswer(IReadOnlyDictionary<string, string>? Values, RemoteFetchFailureReason Reason, DateTime ThrottledUntilUtc, string Detail)
{
    public static ServerAnswer Of(IReadOnlyDictionary<string, string> values, string detail) => new(values, RemoteFetchFailureReason.None, default, detail);

    public static ServerAnswer Failed(RemoteFetchFailureReason reason, string detail, DateTime throttledUntilUtc = default) => new(null, reason, throttledUntilUtc, detail);
}
