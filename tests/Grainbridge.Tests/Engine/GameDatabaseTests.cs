using Grainbridge.Engine;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Engine;

public class GameDatabaseTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryConnectionIsWalNormalWithABusyTimeoutOfAFewSeconds(bool onDisk)
    {
        using var dir = new TempDirectory();
        using var connection = GameDatabase.Open(onDisk ? dir.File("g.db") : null);

        Assert.Equal(onDisk ? "wal" : "memory", Scalar(connection, "PRAGMA journal_mode;"));
        Assert.Equal(1L, Scalar(connection, "PRAGMA synchronous;"));
        long busyMs = (long)Scalar(connection, "PRAGMA busy_timeout;")!;
        Assert.InRange(busyMs, 500, 5000);
        using var command = connection.CreateCommand();
        Assert.InRange(command.CommandTimeout, 1, 5);
    }

    [Fact]
    public void ADamagedFileFoundWhilePreparingIsMovedAsideAndPreparedAfresh()
    {
        using var dir = new TempDirectory();
        string path = dir.File("g.db");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        var log = new DebugLog();
        int prepared = 0;

        using var connection = GameDatabase.Open(path, log, c =>
        {
            prepared++;
            using var create = c.CreateCommand();
            create.CommandText = "CREATE TABLE IF NOT EXISTS t (x INTEGER);";
            create.ExecuteNonQuery();
        });

        Assert.Equal(1, prepared);
        Assert.Equal(0L, Scalar(connection, "SELECT count(*) FROM t;"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "g.db.corrupt-*"));
        Assert.Equal(8192, new FileInfo(aside).Length);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(aside));
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
