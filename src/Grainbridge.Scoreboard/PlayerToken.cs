using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Grainbridge.Scoreboard;

/// <summary>
/// A player's credentials as the game sends them: <c>Authorization: Bearer ID.SECRET</c>, the id 32
/// lower-case hex digits, the secret 43 characters of URL-safe base64 (32 random bytes), both made by
/// the game on its first run. The service keeps only the secret's SHA-256, compared in fixed time.
/// </summary>
internal sealed partial class PlayerToken
{
    private PlayerToken(string player, string secret)
    {
        Player = player;
        Secret = secret;
    }

    public string Player { get; }

    // Never printed: a class, not a record, so no generated ToString shows it.
    private string Secret { get; }

    /// <summary>The secret's SHA-256 in lower-case hex, as kept.</summary>
    public string SecretHash => Hash(Secret);

    /// <summary>The token of a request, or null with the reason it cannot be used.</summary>
    public static bool TryRead(string? authorization, [NotNullWhen(true)] out PlayerToken? token, [NotNullWhen(false)] out string? problem)
    {
        token = null;
        const string scheme = "Bearer ";
        if (authorization == null || !authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            problem = "no player token: send Authorization: Bearer ID.SECRET";
            return false;
        }

        var match = TokenPattern().Match(authorization[scheme.Length..].Trim());
        if (!match.Success)
        {
            problem = "the player token is not an id and a secret (32 hex digits, a dot, 43 URL-safe base64 characters)";
            return false;
        }

        token = new PlayerToken(match.Groups[1].Value, match.Groups[2].Value);
        problem = null;
        return true;
    }

    /// <summary>The player id a request names in its token, for the per-player limit; null when it names none.</summary>
    public static string? PlayerOf(string? authorization) =>
        TryRead(authorization, out var token, out _) ? token.Player : null;

    public static bool IsPlayer(string? player) => player != null && PlayerPattern().IsMatch(player);

    public bool Matches(string keptHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(SecretHash), Encoding.ASCII.GetBytes(keptHash));

    private static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(secret)));

    [GeneratedRegex("^([0-9a-f]{32})\\.([A-Za-z0-9_-]{43})$")]
    private static partial Regex TokenPattern();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex PlayerPattern();
}
