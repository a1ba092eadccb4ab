using Grainbridge.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// Keeps the event table from growing without end: once a start, on a thread of its own, it removes
/// the delivered events beyond the newest <see cref="AnalyticsEventTable.DeliveredKept"/>, a hundred
/// a transaction with a pause between, so that the game's own writes (which wait a few milliseconds at
/// most for a lock) keep finding the database free. Events waiting for delivery are never removed.
/// <paramref name="report"/> hears the outcome, on the pruner's thread.
/// </summary>
public sealed class DeliveredEventPruner : IDisposable
{
    /// <summary>Events removed in one transaction: well under a millisecond of holding the lock.</summary>
    public const int Batch = 100;

    private static readonly TimeSpan PauseBetweenBatches = TimeSpan.FromMilliseconds(10);

    private readonly string _databasePath;
    private readonly Action<LogLevel, string> _report;
    private readonly CancellationTokenSource _stopping = new();
    private Task? _run;

    public DeliveredEventPruner(string databasePath, Action<LogLevel, string> report)
    {
        _databasePath = databasePath;
        _report = report;
    }

    /// <summary>The run, for tests that wait for its end; completed before <see cref="Start"/>.</summary>
    public Task Completion => _run ?? Task.CompletedTask;

    public void Start() => _run ??= Task.Run(() => RunAsync(_stopping.Token));

    /// <summary>Stops between two batches; what is left is removed at a later start.</summary>
    public void Dispose()
    {
        _stopping.Cancel();
        try
        {
            _run?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Stopped by cancellation.
        }

        _stopping.Dispose();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        long removed = 0;
        try
        {
            using var connection = BackgroundConnection.OpenExisting(_databasePath);
            if (AnalyticsEventTable.PruneBelow(connection, AnalyticsEventTable.DeliveredKept) is not long below)
            {
                return;
            }

            int batch;
            while ((batch = AnalyticsEventTable.PruneDelivered(connection, below, Batch)) > 0)
            {
                removed += batch;
                await Task.Delay(PauseBetweenBatches, stop);
            }

            if (removed > 0)
            {
                _report(LogLevel.Info, $"Analytics: {removed} delivered event(s) beyond the newest {AnalyticsEventTable.DeliveredKept} removed from {_databasePath}");
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Closing: the rest goes at a later start.
        }
        catch (SqliteException e)
        {
            _report(LogLevel.Warning, $"Analytics: delivered events could not be removed from {_databasePath} ({removed} were): {e.Message}; tried again at the next start");
        }
    }
}
