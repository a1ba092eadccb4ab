using System.Text.RegularExpressions;

namespace Grainbridge.Scoreboard;

/// <summary>
/// The Redis keys of the scoreboard. Every key of one board carries the board's id as its hash tag
/// (<c>board:{classic}:best</c>), so a Redis Cluster keeps a board in one hash slot and a post's one
/// script touches one node; a player's key carries the player's id. Ids are checked before they are
/// put into a key, so no id can bring braces or a separator of its own.
/// </summary>
internal static partial class ScoreboardKeys
{
    public const int MaxBoardLength = 64;

    /// <summary>Each player's best score on the board: a sorted set, member the player's id.</summary>
    public static string Best(string board) => $"board:{{{board}}}:best";

    /// <summary>The name each player had at their last accepted post on the board: a hash of id to name.</summary>
    public static string Names(string board) => $"board:{{{board}}}:names";

    /// <summary>When each player's best on the board was first reached: a hash of id to ISO-8601 UTC.</summary>
    public static string Reached(string board) => $"board:{{{board}}}:reached";

    /// <summary>One accepted record, by the SHA-256 of its bytes: a hash of player, score, bytes and acceptance time.</summary>
    public static string Record(string board, string recordHash) => $"board:{{{board}}}:record:{recordHash}";

    /// <summary>A player: a hash of the SHA-256 of the secret and the chosen name.</summary>
    public static string Player(string player) => $"player:{{{player}}}";

    public static bool IsBoard(string? board) => board != null && BoardPattern().IsMatch(board);

    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex BoardPattern();
}
