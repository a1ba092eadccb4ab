using Grainbridge.Engine.Storage;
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
/// the main thread, and a <see cref="DeliveredEventPruner"/> keeps the delivered ones to a bound.
/// Everything comes from its <see cref="ServiceContext"/>; the connection is opened at the first
/// write, kept, and closed by <see cref="Dispose"/>.
/// <para>A write the database does not take (full disk, a lock held by another program, the file made
/// read-only) is kept in memory with its id, time and frame as logged, and written, in order and
/// once, at the next write, at the settings' next save (a game's end) or at the close; until then it
/// is counted among the game's unsaved writes. No write waits on the database more than a few milliseconds.</para>
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>The name the standard login event is recorded under.</summary>
    public const string LoginEventName = "login";

    private readonly ServiceContext _context;
    private readonly Func<DateTime> _utcNow;
    private readonly AnalyticsSettings _settings;
    private readonly AnalyticsSender? _sender;
    private readonly DeliveredEventPruner? _pruner;
    private readonly WriteBacklog<AnalyticsWrite> _unsaved;
    private SqliteConnection? _connection;
    private int _checksAnswered;

    public LocalAnalyticsService(ServiceContext context, Func<DateTime>? utcNow = null, AnalyticsSettings? settings = null)
    {
        _context = context;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _settings = settings ?? new AnalyticsSettings();
        _unsaved = new WriteBacklog<AnalyticsWrite>(
            "Analytics events", context.DatabasePath, context.Log, () => _connection ?? Open(), static (c, w) => w.WriteTo(c), static w => w.Kind, Close);
        context.KeepTrackOf(_unsaved);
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
        // Only a sender delivers events, so only a run with one makes the delivered ones grow.
        _pruner = new DeliveredEventPruner(path, (level, line) => scheduler.PostFromAnyThread(() => log.Write(level, line)));
        _pruner.Start();
        context.Log.Info($"Analytics events are sent to {AddressText.Shown(endpoint)} as well as recorded in {path}.");
    }

    /// <summary>Where the events go; null when the game keeps its data in memory.</summary>
    public string? DatabasePath => _context.DatabasePath;

    /// <summary>The background sender; null without an endpoint.</summary>
    public AnalyticsSender? Sender => _sender;

    /// <summary>The start's removal of old delivered events; null without an endpoint.</summary>
    public DeliveredEventPruner? Pruner => _pruner;

    /// <summary>Events and user property values not yet in the database.</summary>
    public int UnsavedCount => _unsaved.Count;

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

    public void SetUserProperty(string property, string value) => Keep(new AnalyticsWrite.UserProperty(property, value, UtcNow()));

    /// <summary>Stops the sender and the pruner, makes the last try at what is unsaved, and closes.</summary>
    public void Dispose()
    {
        _sender?.Dispose();
        _pruner?.Dispose();
        _unsaved.Close();
        Close();
    }

    private void Record(string name, AnalyticsEventKind kind, IReadOnlyList<AnalyticsParameter> parameters) =>
        Keep(new AnalyticsWrite.Event(new RecordedAnalyticsEvent(
            0, AnalyticsEventTable.NewEventId(), name, kind, parameters.ToArray(), UtcNow(), _context.Clock.FrameCount, null)));

    /// <summary>Writes behind whatever is still unsaved; a failure keeps it (never thrown: analytics must not stop the game).</summary>
    private void Keep(AnalyticsWrite write)
    {
        if (_unsaved.Add(write))
        {
            _sender?.Wake();
        }
    }

    private DateTime UtcNow()
    {
        var now = _utcNow();
        return now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime();
    }

    // An event is logged inside a frame: the context's connection costs it a few milliseconds at most, opening included.
    private SqliteConnection Open() => _connection = _context.OpenDatabase(static c =>
    {
        AnalyticsEventTable.Prepare(c);
        UserPropertyTable.Prepare(c);
    });

    private void Close()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
