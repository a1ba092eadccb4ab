/*
 * Covers the round trip of a game record through the leaderboard's SQLite database. One test plays
 * a signed-in classic game to its loss and then reads the stored record back; the other builds a
 * scores table with no column for records by hand and lets LeaderboardStore.CreateTables upgrade
 * it. Both close the writing side before they open the connection they assert on, so the values
 * come from the file and not from live objects.
 */
using Grainbridge.Engine.Storage;
using Grainbridge.Records;
using Grainbridge.Scenes;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Leaderboard;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Records;

/// <summary>A game's record kept beside its score in the game's database.</summary>
public class StoredRecordTests
{
    private const string Classic = PersistentObjectsBuilder.ClassicLeaderboardId;

    [Fact]
    public void AFinishedGamesRecordIsStoredWithItsScoreAndVerifiesFromTheDatabase()
    {
        using var dir = new TempDirectory();
        // Declared outside the block because the game must be disposed before the database is
        // opened below, while the score can only be taken during play.
        long score;
        using (var game = LocalLeaderboardServiceTests.SignedIn(LocalLeaderboardServiceTests.Local(), dir.Path))
        {
            CanvasManager.Instance!.OpenClassic();
            CanvasManager.Instance.BtnTapToPlay();
            RecordKit.PlayToLoss(game, new RecordPlayer(game.Host, seed: 7));
            score = GameManager.TotalCheckPoint;
            game.Step();
        }

        using var connection = GameDatabase.Open(GameDatabase.PathIn(dir.Path), prepare: LeaderboardStore.CreateTables);
        var stored = Assert.Single(new LeaderboardStore(connection).Records(Classic, "Ada"));
        Assert.Equal(score, stored.Score);
        var record = GameRecord.Parse(stored.Record);
        Assert.Equal((Classic, score), (record.LeaderboardId, record.Score));
        // Parsing shows just that the bytes are well formed; verifying also shows that the stored
        // record still reaches the score it claims.
        Assert.True(RecordVerifier.Verify(record).Verified);
    }

    [Fact]
    public void AScoresTableFromBeforeRecordsIsUpgradedInPlaceWithEveryRowKept()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        using (var old = GameDatabase.Open(path))
        {
            using var create = old.CreateCommand();
            create.CommandText =
                "CREATE TABLE leaderboard_scores (id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reported_at TEXT NOT NULL);" +
                "INSERT INTO leaderboard_scores (leaderboard, player, score, reported_at) VALUES ('classic', 'Ada', 700, '2026-12-23T12:00:00.0000000Z'), ('classic', 'Ben', 900, '2026-12-23T12:01:00.0000000Z');";
            create.ExecuteNonQuery();
        }

        // Settings, inputs and checksums can stay empty because this record is stored and compared
        // byte for byte, and is not verified here.
        var record = new GameRecord
        {
            RulesVersion = GameRecord.CurrentRulesVersion,
            LeaderboardId = "classic",
            Seed = 1,
            Settings = [],
            Inputs = [],
            Frames = 10,
            Score = 1000,
            Checksums = [],
        };
        using (var upgraded = GameDatabase.Open(path, prepare: LeaderboardStore.CreateTables))
        {
            var store = new LeaderboardStore(upgraded);
            store.Record("classic", "Ada", 1000, new DateTime(2026, 12, 23, 13, 0, 0, DateTimeKind.Utc), record);
        }

        using var reopened = GameDatabase.Open(path, prepare: LeaderboardStore.CreateTables);
        var again = new LeaderboardStore(reopened);
        // Ada has an old 700 and a new 1000, and the ranking lists her once with the better one,
        // ahead of Ben. Ben's 900 was written before the upgrade, so its presence shows that old
        // rows survive.
        Assert.Equal([("Ada", 1000L), ("Ben", 900L)], again.Ranking("classic", top: 10).Select(e => (e.Player, e.Score)));
        var stored = Assert.Single(again.Records("classic", "Ada"));
        Assert.Equal(1000L, stored.Score);
        Assert.Equal(record.ToBytes(), stored.Record);
        // Ben's score predates records, so he yields no entry at all, not one with empty bytes.
        // Ada's single entry above follows the same rule for her 700.
        Assert.Empty(again.Records("classic", "Ben"));
    }
}
