using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Ports;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// The analytics service on one machine: every event is written, with its ordered parameters, the
/// UTC time and the engine frame, to the analytics table of the game's database before
/// <see cref="LogEvent"/> returns. It answers on the caller's (main) thread; a write is one small
/// insert in WAL mode. The connection is opened at the first event and kept.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    private readonly Func<DateTime> _utcNow;
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;

    public LocalAnalyticsService(string databasePath, Func<DateTime>? utcNow = null)
    {
        DatabasePath = databasePath;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string DatabasePath { get; }

    /// <summary>The service over the database of the data directory <paramref name="dataDirectory"/>.</summary>
    public static LocalAnalyticsService InDataDirectory(string dataDirectory) =>
        new(Path.Combine(dataDirectory, GameBoot.DatabaseFileName));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var now = _utcNow();
        if (now.Kind != DateTimeKind.Utc)
        {
            now = now.ToUniversalTime();
        }

        try
        {
            var insert = _insert ?? Open();
            insert.Parameters["$name"].Value = name;
            insert.Parameters["$parameters"].Value = AnalyticsEventTable.EncodeParameters(parameters);
            insert.Parameters["$logged_at"].Value = AnalyticsEventTable.FormatTime(now);
            insert.Parameters["$frame"].Value = EngineRuntime.HasCurrent ? EngineRuntime.Current.Clock.FrameCount : 0L;
            insert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // An analytics write must never stop the game; the next event tries a fresh connection.
            Close();
            if (EngineRuntime.HasCurrent)
            {
                Debug.LogWarning($"Analytics event {name} was not recorded in {DatabasePath}: {e.Message}");
            }
        }
    }

    public void Dispose() => Close();

    private SqliteCommand Open()
    {
        _connection = GameDatabase.Open(DatabasePath, prepare: static c =>
        {
            using var create = c.CreateCommand();
            create.CommandText = AnalyticsEventTable.CreateSql;
            create.ExecuteNonQuery();
        });
        _insert = _connection.CreateCommand();
        _insert.CommandText = AnalyticsEventTable.InsertSql;
        _insert.Parameters.Add("$name", SqliteType.Text);
        _insert.Parameters.Add("$parameters", SqliteType.Text);
        _insert.Parameters.Add("$logged_at", SqliteType.Text);
        _insert.Parameters.Add("$frame", SqliteType.Integer);
        _insert.Prepare();
        return _insert;
    }

    private void Close()
    {
        _insert?.Dispose();
        _connection?.Dispose();
        _insert = null;
        _connection = null;
    }
}
