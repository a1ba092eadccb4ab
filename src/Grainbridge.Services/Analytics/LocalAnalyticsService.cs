using Grainbridge.Engine;
using Grainbridge.Ports;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// The analytics service on one machine. Every event is written, with a unique id, its ordered
/// parameters, the UTC time and the engine frame, to the analytics table of the game's database before
/// <see cref="LogEvent"/> returns; the standard login event is recorded the same way under its own
/// kind, and user properties are kept in their own table (and sent beside the events). The dependency check answers on the main
/// thread through the game's scheduler, as <see cref="AnalyticsSettings"/> says (after a delay, a few
/// refusals first, or never). With an endpoint, an <see cref="AnalyticsSender"/> ships the events off
/// the main thread. Everything comes from its <see cref="ServiceContext"/>; the connection is opened at
/// the first write, kept, and closed by <see cref="Dispose"/>.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>The name the standard login event is recorded under.</summary>
    public const string LoginEventName = "login";

    private readonly ServiceContext _context;
    private readonly Func<DateTime> _utcNow;
    private readonly AnalyticsSettings _settings;
    private readonly AnalyticsSender? _sender;
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;
    private int _checksAnswered;

    public LocalAnalyticsService(ServiceContext context, Func<DateTime>? utcNow = null, AnalyticsSettings? settings = null)
    {
        _context = context;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _settings = settings ?? new AnalyticsSettings();
        if (_settings.Endpoint is not { } endpoint)
        {
            return;
        }

        if (context.DatabasePath is not string path)
        {
            context.Log.Warning($"Analytics events are kept in memory only (no data directory), so none is sent to {AddressText.Shown(endpoint)}.");
            return;
        }

        // The tables exist before the sender looks at them; if they cannot be made now, the next write
        // tries again and the sender reports its own failures until then.
        try
        {
            Open();
        }
        catch (Exception e) when (e is SqliteException or DataDirectoryException)
        {
            Close();
            context.Log.Warning($"The analytics store in {path} cannot be opened yet: {e.Message}");
        }

        var scheduler = context.Scheduler;
        var log = context.Log;
        _sender = new AnalyticsSender(path, _settings, line => scheduler.PostFromAnyThread(() => log.Warning(line)));
        _sender.Start();
        context.Log.Info($"Analytics events are sent to {AddressText.Shown(endpoint)} as well as recorded in {path}.");
    }

    /// <summary>Where the events go; null when the game keeps its data in memory.</summary>
    public string? DatabasePath => _context.DatabasePath;

    /// <summary>The background sender; null without an endpoint.</summary>
    public AnalyticsSender? Sender => _sender;

    public string Name => "HouseAnalytics";

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Record(name, AnalyticsEventKind.Custom, parameters);

    public void CheckDependencies(Action<DependencyStatus> completion)
    {
        if (_settings.NeverAnswer)
        {
            return;
        }

        _context.Scheduler.AfterRealSeconds(_settings.CheckDelay.TotalSeconds, () =>
        {
            bool refuse = _checksAnswered < _settings.UnavailableAnswers;
            _checksAnswered++;
            completion(refuse ? DependencyStatus.UnavailableOther : DependencyStatus.Available);
        });
    }

    public void LogLoginEvent() => Record(LoginEventName, AnalyticsEventKind.Login, []);

    public void SetUserProperty(string property, string value)
    {
        if (Write($"User property {property}", connection => UserPropertyTable.Set(connection, property, value, UtcNow())))
        {
            _sender?.Wake();
        }
    }

    public void Dispose()
    {
        _sender?.Dispose();
        Close();
    }

    private void Record(string name, AnalyticsEventKind kind, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (Write($"Analytics event {name}", _ => Insert(name, kind, parameters)))
        {
            _sender?.Wake();
        }
    }

    private void Insert(string name, AnalyticsEventKind kind, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var insert = _insert!;
        insert.Parameters["$name"].Value = name;
        insert.Parameters["$parameters"].Value = AnalyticsEventTable.EncodeParameters(parameters);
        insert.Parameters["$logged_at"].Value = AnalyticsEventTable.FormatTime(UtcNow());
        insert.Parameters["$frame"].Value = _context.Clock.FrameCount;
        insert.Parameters["$event_id"].Value = AnalyticsEventTable.NewEventId();
        insert.Parameters["$kind"].Value = kind.ToString();
        insert.ExecuteNonQuery();
    }

    /// <summary>Runs one write on the open connection; a failure is logged (never thrown: analytics must not stop the game).</summary>
    private bool Write(string what, Action<SqliteConnection> write)
    {
        try
        {
            write(_connection ?? Open());
            return true;
        }
        catch (Exception e) when (e is SqliteException or DataDirectoryException)
        {
            // The next write tries a fresh connection.
            Close();
            _context.Log.Warning($"{what} was not recorded in {DatabasePath ?? "memory"}: {e.Message}");
            return false;
        }
    }

    private DateTime UtcNow()
    {
        var now = _utcNow();
        return now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime();
    }

    private SqliteConnection Open()
    {
        _connection = _context.OpenDatabase(static c =>
        {
            AnalyticsEventTable.Prepare(c);
            UserPropertyTable.Prepare(c);
        });
        // An event is logged inside a frame: a lock held elsewhere costs it a moment, not seconds.
        GameDatabase.UseFrameBusyTimeout(_connection);
        _insert = _connection.CreateCommand();
        _insert.CommandTimeout = GameDatabase.FrameCommandTimeoutSeconds;
        _insert.CommandText = AnalyticsEventTable.InsertSql;
        _insert.Parameters.Add("$name", SqliteType.Text);
        _insert.Parameters.Add("$parameters", SqliteType.Text);
        _insert.Parameters.Add("$logged_at", SqliteType.Text);
        _insert.Parameters.Add("$frame", SqliteType.Integer);
        _insert.Parameters.Add("$event_id", SqliteType.Text);
        _insert.Parameters.Add("$kind", SqliteType.Text);
        _insert.Prepare();
        return _connection;
    }

    private void Close()
    {
        _insert?.Dispose();
        _connection?.Dispose();
        _insert = null;
        _connection = null;
    }
}
