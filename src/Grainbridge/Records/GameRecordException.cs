namespace Grainbridge.Records;

/// <summary>Bytes that are no game record this game can read; the message is the reason.</summary>
public sealed class GameRecordException(string reason) : Exception(reason);
