/*
 * Checks how the game's scoreboard account is kept in SQLite: Settle with an address stores it and
 * makes the id and secret if there are none, and Settle with null returns what is kept. Most of
 * the checks use an in-memory database that lives as long as its connection, so the constructor
 * opens it and creates the table before any test calls Settle. The check on file permissions uses
 * a database file in a temporary directory instead.
 */
using Grainbridge.Services.Leaderboard;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Scoreboard;

/// <summary>The game's account with the shared scoreboard: the address kept once given, the id and secret made once and kept.</summary>
public sealed class SharedLeaderboardAccountTests : IDisposable
{
    private readonly SqliteConnection _db = new("Data Source=:memory:");

    public SharedLeaderboardAccountTests()
    {
        _db.Open();
        SharedLeaderboardAccount.CreateTable(_db);
    }

    public void Dispose() => _db.Dispose();

    [Fact]
    public void TheAddressIsKeptOnceGivenAndTheKeyIsMadeOnceForAllOfThem()
    {
        // With nothing kept and nothing given there is no account, so the result is null.
        Assert.Null(SharedLeaderboardAccount.Settle(_db, null));

        var first = SharedLeaderboardAccount.Settle(_db, new Uri("http://scores.local:5080"))!;
        var later = SharedLeaderboardAccount.Settle(_db, null)!;
        // A new address takes over while id and secret stay. The path needs a trailing slash to
        // serve as a base, because Uri otherwise replaces its last segment: v1/player would then
        // resolve to /v1/player without the path in front.
        var moved = SharedLeaderboardAccount.Settle(_db, new Uri("https://scores.example/grainbridge"))!;

        Assert.Equal("http://scores.local:5080/", later.Address.AbsoluteUri);
        Assert.Equal(first.Player, later.Player);
        Assert.Equal(first.Authorization, later.Authorization);
        // A base path stays the requests' base: paths resolve under it.
        Assert.Equal("https://scores.example/grainbridge/v1/player", new Uri(moved.Address, "v1/player").AbsoluteUri);
        Assert.Equal(first.Authorization, moved.Authorization);
        // The id is 32 hex digits and the secret 43 characters of URL-safe base64, the length 32
        // bytes take without padding.
        Assert.Matches("^Bearer [0-9a-f]{32}\\.[A-Za-z0-9_-]{43}$", first.Authorization);
    }

    [Fact]
    public void TheSecretIsNeverInTheAccountsTextAndDiffersFromGameToGame()
    {
        var account = SharedLeaderboardAccount.Settle(_db, new Uri("http://scores.local:5080"))!;
        // A second in-memory connection is a separate database, and so stands for another game.
        using var other = new SqliteConnection("Data Source=:memory:");
        other.Open();
        SharedLeaderboardAccount.CreateTable(other);
        var another = SharedLeaderboardAccount.Settle(other, new Uri("http://scores.local:5080"))!;

        // The dot parts id from secret and is not in the secret's alphabet, so index 1 holds the
        // whole secret.
        string secret = account.Authorization.Split('.')[1];
        Assert.DoesNotContain(secret, account.ToString());
        Assert.Contains(account.Player, account.ToString());
        Assert.NotEqual(account.Player, another.Player);
        Assert.NotEqual(secret, another.Authorization.Split('.')[1]);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheDatabaseHoldingTheSecretIsTheOwnersAlone()
    {
        using var dir = new Support.TempDirectory();
        string path = dir.File("grainbridge.db");
        using (var file = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            file.Open();
            SharedLeaderboardAccount.CreateTable(file);
            // Opens the file to group and others first, so that the owner-only mode asserted at
            // the end can only come from Settle.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

            SharedLeaderboardAccount.Settle(file, new Uri("http://127.0.0.1:5080"));
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void ADamagedKeptAddressIsTold()
    {
        // Creates the row to damage. Without it the UPDATE would match nothing, and Settle would
        // return null instead of throwing.
        SharedLeaderboardAccount.Settle(_db, new Uri("http://scores.local:5080"));
        using (var damage = _db.CreateCommand())
        {
            damage.CommandText = "UPDATE shared_leaderboard_account SET url = 'file:///etc/passwd';";
            damage.ExecuteNonQuery();
        }

        var error = Assert.Throws<InvalidDataException>(() => SharedLeaderboardAccount.Settle(_db, null));
        Assert.Contains("not an http(s) address", error.Message);
    }
}
