namespace Grainbridge.Ports;

public enum RemoteFetchStatus
{
    /// <summary>No fetch has finished yet.</summary>
    None,
    Success,
    Failure,
    Pending,
}

public enum RemoteFetchFailureReason
{
    None,

    /// <summary>The server answered with something that is not a configuration document.</summary>
    Invalid,

    /// <summary>Too many fetches; the service refuses until <see cref="RemoteFetchInfo.ThrottledEndTime"/>.</summary>
    Throttled,

    /// <summary>The server could not be reached, did not answer in time, or answered with an error.</summary>
    Error,
}

/// <summary>The outcome of the latest fetch; <see cref="ThrottledEndTime"/> is UTC.</summary>
public readonly record struct RemoteFetchInfo(RemoteFetchStatus LastFetchStatus, RemoteFetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);

/// <summary>
/// The remote-configuration service: defaults for keys the server does not hold, fetch, the last
/// fetch's info, activation and typed reads of the active values. Fetch completions reach the game
/// on the main thread: the returned task is completed there, so a continuation attached with
/// <see cref="TaskContinuationOptions.ExecuteSynchronously"/> runs on the main thread too.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>The values read for keys the active configuration does not hold (whole numbers, booleans or decimals).</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Asks the server for its values; a cache younger than <paramref name="cacheExpiration"/> is used instead. Faults when the fetch fails.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    RemoteFetchInfo Info { get; }

    /// <summary>Makes the last fetched values the ones read; true when they differed from the active ones.</summary>
    Task<bool> ActivateAsync();

    RemoteValue GetValue(string key);
}
