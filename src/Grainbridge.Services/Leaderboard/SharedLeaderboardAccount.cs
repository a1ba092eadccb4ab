using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// The game's standing with the shared scoreboard, one row of the game's database
/// (<c>shared_leaderboard_account</c>): the service's address, kept once given, and the player's id and
/// secret, made at random (the system's cryptographic generator, never the seeded one) the first time
/// an address is given. The secret leaves the game only as the bearer token of its own requests: it is
/// never logged, listed or shown, and <see cref="ToString"/> leaves it out.
/// </summary>
public sealed class SharedLeaderboardAccount
{
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS shared_leaderboard_account (" +
        "id INTEGER PRIMARY KEY CHECK (id = 1), url TEXT NOT NULL, player_id TEXT NOT NULL, secret TEXT NOT NULL);";

    private readonly string _secret;

    private SharedLeaderboardAccount(Uri address, string player, string secret)
    {
        Address = address;
        Player = player;
        _secret = secret;
    }

    public Uri Address { get; }

    /// <summary>The player's id: public, as it stands on the shared board.</summary>
    public string Player { get; }

    /// <summary>What the requests carry: <c>Bearer ID.SECRET</c>.</summary>
    internal string Authorization => $"Bearer {Player}.{_secret}";

    public static void CreateTable(SqliteConnection connection)
    {
        using var create = connection.CreateCommand();
        create.CommandText = CreateSql;
        create.ExecuteNonQuery();
    }

    /// <summary>
    /// The account in force: <paramref name="given"/> is kept as the address from now on (the id and
    /// secret stay, made now if there are none); without it, the one kept before, or null when none was.
    /// </summary>
    public static SharedLeaderboardAccount? Settle(SqliteConnection connection, Uri? given)
    {
        // The service's paths are resolved under the address, which a base path of its own may lead.
        if (given != null && !given.AbsolutePath.EndsWith('/'))
        {
            given = new Uri(given.AbsoluteUri.Split('?', '#')[0] + "/");
        }

        var kept = Read(connection);
        if (given == null || (kept != null && kept.Address == given))
        {
            return kept;
        }

        var account = kept == null ? new SharedLeaderboardAccount(given, NewPlayer(), NewSecret()) : new SharedLeaderboardAccount(given, kept.Player, kept._secret);
        using var write = connection.CreateCommand();
        write.CommandText =
            "INSERT INTO shared_leaderboard_account (id, url, player_id, secret) VALUES (1, $url, $player, $secret) " +
            "ON CONFLICT (id) DO UPDATE SET url = excluded.url;";
        write.Parameters.AddWithValue("$url", given.AbsoluteUri);
        write.Parameters.AddWithValue("$player", account.Player);
        write.Parameters.AddWithValue("$secret", account._secret);
        if (kept == null)
        {
            KeepToTheOwner(connection.DataSource);
        }

        write.ExecuteNonQuery();
        return account;
    }

    /// <summary>The database is to hold a secret: only its owner may read it (and its log, which SQLite makes alike); a failure keeps the secret unwritten.</summary>
    private static void KeepToTheOwner(string database)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(database))
        {
            return;
        }

        foreach (string file in new[] { database, database + "-wal", database + "-shm" })
        {
            if (File.Exists(file))
            {
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
    }

    /// <summary>The account kept, or null; a row that cannot be used (damaged address) is thrown as <see cref="InvalidDataException"/>.</summary>
    public static SharedLeaderboardAccount? Read(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT url, player_id, secret FROM shared_leaderboard_account WHERE id = 1;";
        using var reader = read.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        string url = reader.GetString(0);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new InvalidDataException($"the shared leaderboard's kept address {QuotedText.Excerpt(url)} is not an http(s) address");
        }

        return new SharedLeaderboardAccount(address, reader.GetString(1), reader.GetString(2));
    }

    public override string ToString() => $"player {Player} at {AddressText.Shown(Address.AbsoluteUri)}";

    private static string NewPlayer() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
