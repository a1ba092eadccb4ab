using Grainbridge.Engine;
using Grainbridge.Ports;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// The analytics service on one machine: every event is written, with its ordered parameters, the
/// UTC time and the engine frame, to the analytics table of the game's database before
/// <see cref="LogEvent"/> returns. It answers on the caller's (main) thread; a write is one small
/// insert in WAL mode. Everything comes from its <see cref="ServiceContext"/>; the connection is opened
/// at the first event, kept, and closed by <see cref="Dispose"/>.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    private readonly ServiceContext _context;
    private readonly Func<DateTime> _utcNow;
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;

    public LocalAnalyticsService(ServiceContext context, Func<DateTime>? utcNow = null)
    {
        _context = context;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Where the events go; null when the game keeps its data in memory.</summary>
    public string? DatabasePath => _context.DatabasePath;

    public string Name => "HouseAnalytics";

    /// <summary>The standard login event, recorded like any other.</summary>
    public const string LoginEventName = "login";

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
            insert.Parameters["$frame"].Value = _context.Clock.FrameCount;
            insert.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or DataDirectoryException)
        {
            // An analytics write must never stop the game; the next event tries a fresh connection.
            Close();
            _context.Log.Warning($"Analytics event {name} was not recorded in {DatabasePath ?? "memory"}: {e.Message}");
        }
    }

    public void CheckDependencies(Action<DependencyStatus> completion) => completion(DependencyStatus.Available);

    public void LogLoginEvent() => LogEvent(LoginEventName, []);

    public void SetUserProperty(string property, string value)
    {
    }

    public void Dispose() => Close();

    private SqliteCommand Open()
    {
        _connection = _context.OpenDatabase(static c =>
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
