/*
 * Covers the score table, the cleaning of player names and the printed score list, using real
 * SQLite files in temporary directories. Scores go in through LeaderboardStore.Record and come
 * back through Ranking or LeaderboardScoreList.Print, which opens the file by its path. Open
 * creates the leaderboard tables, while a test that needs a database without them calls
 * GameDatabase.Open directly. Times are offsets from one fixed UTC noon, so ties and printed dates
 * come out the same in every run.
 */
using Grainbridge.Engine.Storage;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Leaderboard;

public class LeaderboardStoreTests
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Passes the table creation as the prepare step, so a new file is ready for a store and an
    /// existing one can be opened again.
    /// </summary>
    private static SqliteConnection Open(string path) => GameDatabase.Open(path, prepare: LeaderboardStore.CreateTables);

    /// <summary>
    /// Flattens an entry to rank, player, score and minute, so one comparison checks the order, the
    /// tie-break and the kept date together.
    /// </summary>
    private static string[] Lines(IEnumerable<LeaderboardEntry> entries) =>
        entries.Select(e => $"{e.Rank} {e.Player} {e.Score} {e.ReachedAtUtc:HH:mm}").ToArray();

    [Fact]
    public void EachPlayerRanksByTheirBestFirstReachedAndTheOwnLineComesEvenBelowTheTop()
    {
        using var dir = new TempDirectory();
        using var connection = Open(dir.File("g.db"));
        var store = new LeaderboardStore(connection);
        (string Player, long Score, int Minute)[] reports =
        {
            ("Ada", 500, 1), ("Ben", 900, 2), ("Ada", 1200, 3), ("Cy", 1200, 4), ("Ada", 1200, 5),
            ("Dee", 40, 6), ("Ben", 100, 7), ("Eve", 300, 8),
        };
        // Each player's best counts: Ada 1200 at 12:03, Cy 1200 at 12:04, Ben 900, Eve 300, Dee
        // 40. The top three plus Dee therefore skip Eve, and Dee keeps her true rank of 5.
        foreach (var (player, score, minute) in reports)
        {
            store.Record("classic", player, score, Noon.AddMinutes(minute));
        }

        // A higher score on another leaderboard must not lift Dee's 40 on "classic".
        store.Record("weekly", "Dee", 5000, Noon);

        // Ada and Cy tie; Ada got there first. Ada's later equal score does not move her date.
        Assert.Equal(["1 Ada 1200 12:03", "2 Cy 1200 12:04", "3 Ben 900 12:02", "5 Dee 40 12:06"], Lines(store.Ranking("classic", top: 3, player: "Dee")));
        // A player without a score adds no line.
        Assert.Equal(["1 Ada 1200 12:03", "2 Cy 1200 12:04"], Lines(store.Ranking("classic", top: 2, player: "Nobody")));
        Assert.Equal(["1 Dee 5000 12:00"], Lines(store.Ranking("weekly", top: 10)));
        Assert.Equal(["classic", "weekly"], store.Leaderboards());
    }

    [Fact]
    public void AReportThatReturnedSurvivesAKillAtThatInstantAndNamesStayData()
    {
        using var dir = new TempDirectory();
        using var crashed = new TempDirectory();
        // Quotes and SQL inside a name must reach the table as plain text and come back unchanged.
        const string hostile = "Robert'); DROP TABLE leaderboard_scores;--";
        // The connection is still open while the files are copied, so nothing that closing it
        // might write can help the copy.
        using (var connection = Open(dir.File("g.db")))
        {
            var store = new LeaderboardStore(connection);
            store.StorePlayerName(hostile);
            store.Record("classic", hostile, 77, Noon);

            // The files as they lie on disk right now are what a killed process leaves behind.
            foreach (var f in Directory.GetFiles(dir.Path))
            {
                File.Copy(f, Path.Combine(crashed.Path, Path.GetFileName(f)));
            }
        }

        using var after = Open(crashed.File("g.db"));
        var reopened = new LeaderboardStore(after);
        Assert.Equal(hostile, reopened.StoredPlayerName());
        Assert.Equal([$"1 {hostile} 77 12:00"], Lines(reopened.Ranking("classic", top: 10)));
    }

    /// <summary>
    /// White space, line breaks included, shrinks to single spaces and is trimmed at the ends.
    /// Control and invisible formatting characters vanish without leaving a space, hence
    /// "breakevil". The 26 letters are cut to 20, and a name with nothing left becomes null.
    /// </summary>
    [Theory]
    [InlineData("  Ada   Lovelace ", "Ada Lovelace")]
    [InlineData("line\nbreak\u202Eevil\u0007", "line breakevil")]
    [InlineData("沙子の王様", "沙子の王様")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData(" \t\u200B ", null)]
    [InlineData(null, null)]
    public void NamesAreCleanedToOneShortLine(string? raw, string? shown)
    {
        Assert.Equal(shown, PlayerName.Clean(raw));
    }

    [Theory]
    [InlineData("Ada", "ben", "Ada")]
    [InlineData(null, "ben", "ben")]
    [InlineData("\n", "", PlayerName.Fallback)]
    public void TheLocalPlayerIsTheChosenNameElseTheAccountsElseAFallback(string? stored, string? account, string expected)
    {
        // A stored name wins over the account name. In the last case "\n" cleans to nothing and
        // the account is empty, so the fallback is used.
        Assert.Equal(expected, PlayerName.LocalPlayer(stored, account));
    }

    [Fact]
    public void TheListingPrintsEveryRankedLineOrSaysWhyThereIsNone()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        var output = new StringWriter();
        var error = new StringWriter();
        // A missing file gives exit code 2 with the reason on the error writer, leaving the normal
        // output empty.
        Assert.Equal(2, LeaderboardScoreList.Print(path, output, error));
        Assert.Contains("No game database", error.ToString());
        Assert.Equal("", output.ToString());

        // Opened without the prepare step, so the database exists but has no leaderboard tables.
        // That counts as having no scores and exits with 0.
        using (var connection = GameDatabase.Open(path))
        {
            using var other = connection.CreateCommand();
            other.CommandText = "CREATE TABLE settings (key TEXT);";
            other.ExecuteNonQuery();
        }

        output = new StringWriter();
        Assert.Equal(0, LeaderboardScoreList.Print(path, output, TextWriter.Null));
        Assert.Equal("No scores have been posted yet.", output.ToString().Trim());

        using (var connection = Open(path))
        {
            var store = new LeaderboardStore(connection);
            // Quotes inside a name are printed with a backslash, so the quoted name still has a
            // clear end.
            store.Record("grainbridge.classic", "Ada \"the\" Great", 420, Noon);
            store.Record("grainbridge.classic", "Ben", 610, Noon.AddSeconds(5));
        }

        output = new StringWriter();
        Assert.Equal(0, LeaderboardScoreList.Print(path, output, TextWriter.Null));
        Assert.Equal(
            [
                "grainbridge.classic 1 \"Ben\" 610 2026-12-23T12:00:05Z",
                "grainbridge.classic 2 \"Ada \\\"the\\\" Great\" 420 2026-12-23T12:00:00Z",
            ],
            output.ToString().TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void AScoreWithADamagedDateIsLeftOutOnceToldAndThePlayersNextBestRanksInItsPlace()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        using (var connection = Open(path))
        {
            var store = new LeaderboardStore(connection);
            // Rows get the ids 1 to 4 in this order, and the damage below relies on it: id 2 is
            // Ada's 1200 and id 4 is Cy's only score.
            store.Record("classic", "Ada", 500, Noon);
            store.Record("classic", "Ada", 1200, Noon.AddMinutes(1));
            store.Record("classic", "Ben", 900, Noon.AddMinutes(2));
            store.Record("classic", "Cy", 700, Noon.AddMinutes(3));
            using var damage = connection.CreateCommand();
            damage.CommandText = "UPDATE leaderboard_scores SET reported_at = 'not a date' WHERE id = 2; UPDATE leaderboard_scores SET reported_at = 20261223 WHERE id = 4;";
            damage.ExecuteNonQuery();

            var told = new List<DamagedScore>();
            var reading = new LeaderboardStore(connection, told.Add);
            // With her 1200 unreadable, Ada falls back to 500 and ranks below Ben's 900. Cy has no
            // readable score left and drops out, even when asked for by name.
            Assert.Equal(["1 Ben 900 12:02", "2 Ada 500 12:00"], Lines(reading.Ranking("classic", top: 10)));
            Assert.Equal(["1 Ben 900 12:02"], Lines(reading.Ranking("classic", top: 1, player: "Cy")));
            // Two rankings were read, yet each damaged row was told once. The ids are sorted
            // because the order of telling is not part of the check.
            Assert.Equal([2L, 4L], told.Select(d => d.Id).Order());
        }

        var output = new StringWriter();
        var error = new StringWriter();
        // Damaged rows do not fail the listing: the readable scores go to the output, the
        // complaints to the error writer, and the exit code stays 0.
        Assert.Equal(0, LeaderboardScoreList.Print(path, output, error));
        Assert.Equal(
            ["classic 1 \"Ben\" 900 2026-12-23T12:02:00Z", "classic 2 \"Ada\" 500 2026-12-23T12:00:00Z"],
            output.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.Equal(
            [
                $"{path}: score row 2 (classic, \"Ada\", 1200): its date \"not a date\" cannot be read, so it is left out.",
                $"{path}: score row 4 (classic, \"Cy\", 700): its date \"20261223\" cannot be read, so it is left out.",
            ],
            error.ToString().TrimEnd().Split(Environment.NewLine).Order(StringComparer.Ordinal));
    }
}
