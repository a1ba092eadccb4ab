namespace Grainbridge.Boot;

/// <summary>What a start took before building anything: the checked level list and the data directory's lock (null without a data directory).</summary>
public sealed record BootClaim(DataChallenger Levels, DataDirectoryLock? Lock);
