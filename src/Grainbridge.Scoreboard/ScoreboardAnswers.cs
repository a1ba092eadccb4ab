using System.Text.Json.Serialization;

namespace Grainbridge.Scoreboard;

/// <summary>The bodies the service reads and writes, in JSON with snake_case names.</summary>
public sealed record RegisterRequest(string? Name);

public sealed record RegisterAnswer(string Player, string Name, bool Made);

public sealed record PostRequest(long? Score, string? Record);

/// <summary>A post's outcome: accepted (a repeat of an accepted record too) with the player's best and rank, or refused with the reason.</summary>
public sealed record PostAnswer(bool Accepted, string? Reason = null, bool Repeat = false, long? Best = null, long? Rank = null);

public sealed record TopAnswer(string Board, IReadOnlyList<BoardLine> Lines);

public sealed record PlayerRankAnswer(string Board, string Player, long? Rank, long? Score, IReadOnlyList<BoardLine> Neighbours);

/// <summary>Any refusal that is not a post's: why, for a person reading it.</summary>
public sealed record Refusal(string Reason);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(RegisterAnswer))]
[JsonSerializable(typeof(PostRequest))]
[JsonSerializable(typeof(PostAnswer))]
[JsonSerializable(typeof(TopAnswer))]
[JsonSerializable(typeof(PlayerRankAnswer))]
[JsonSerializable(typeof(Refusal))]
public sealed partial class ScoreboardJson : JsonSerializerContext;
