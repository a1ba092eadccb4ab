using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// Ships the recorded events and user properties to a collector, at least once, on a thread of its own.
/// It posts the oldest undelivered events in batches as JSON (<see cref="WriteBatch"/>), with the user
/// properties whose latest value is not yet taken beside them, and marks what a post carried delivered
/// only after the collector answered 2xx to the post itself (a redirect is a failure, never followed),
/// so a kill at any moment loses nothing and marks nothing that was not taken; a batch posted but not
/// yet marked is posted again later, and the collector drops the repeat by each event's unique id (a
/// property sent twice carries the same value and time). While the collector is down, unreachable,
/// slow or refusing, the sender waits longer after each failure (doubling up to a cap) and says once
/// that delivery stopped and once that it resumed. A stored row that cannot be read back is said once
/// and passed over for the rest of the run, so it never holds up the others. <paramref name="report"/>
/// may be called from the sender's thread.
/// </summary>
public sealed class AnalyticsSender : IDisposable
{
    private readonly string _databasePath;
    private readonly AnalyticsSettings _settings;
    private readonly Uri _endpoint;
    private readonly Action<string> _report;
    private readonly HttpClient _http = ServiceHttpClient.Create(followRedirects: false);
    private readonly BackgroundLoop _background;

    // Rows found unreadable this run: each said once, then passed over so the rest still go.
    private readonly HashSet<long> _unreadableEvents = new();
    private readonly HashSet<string> _unreadableProperties = new(StringComparer.Ordinal);
    private long _delivered;
    private long _deliveredProperties;

    public AnalyticsSender(string databasePath, AnalyticsSettings settings, Action<string> report)
    {
        _databasePath = databasePath;
        _settings = settings;
        _endpoint = settings.Endpoint ?? throw new ArgumentException("The sender needs an endpoint.", nameof(settings));
        _report = report;
        _background = new BackgroundLoop(settings.FirstRetryDelay, settings.MaxRetryDelay);
    }

    /// <summary>Events this sender has seen taken by the collector.</summary>
    public long Delivered => Interlocked.Read(ref _delivered);

    /// <summary>User property values this sender has seen taken by the collector.</summary>
    public long DeliveredUserProperties => Interlocked.Read(ref _deliveredProperties);

    public void Start() => _background.Start(RunAsync);

    /// <summary>New events were recorded: look now rather than at the next poll (ignored while backing off).</summary>
    public void Wake() => _background.Wake();

    /// <summary>Stops at once: a post under way is abandoned unmarked and goes again at the next start.</summary>
    public void Dispose()
    {
        _background.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// The body of one post: <c>{"events":[{"event_id","name","kind","logged_at","frame","parameters":[...]}],
    /// "user_properties":[{"name","value","set_at"}]}</c>; either list may be empty.
    /// </summary>
    public static byte[] WriteBatch(IReadOnlyList<RecordedAnalyticsEvent> events, IReadOnlyList<RecordedUserProperty> properties)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("events");
            foreach (var e in events)
            {
                json.WriteStartObject();
                json.WriteString("event_id", e.EventId);
                json.WriteString("name", e.Name);
                json.WriteString("kind", e.Kind == AnalyticsEventKind.Login ? "login" : "custom");
                json.WriteString("logged_at", AnalyticsEventTable.FormatTime(e.LoggedAtUtc));
                json.WriteNumber("frame", e.Frame);
                json.WritePropertyName("parameters");
                AnalyticsEventTable.WriteParameters(json, e.Parameters);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartArray("user_properties");
            foreach (var p in properties)
            {
                json.WriteStartObject();
                json.WriteString("name", p.Name);
                json.WriteString("value", p.Value);
                json.WriteString("set_at", AnalyticsEventTable.FormatTime(p.SetAtUtc));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        SqliteConnection? connection = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                string? failure;
                bool lookAgain = false;
                try
                {
                    connection ??= BackgroundConnection.OpenExisting(_databasePath);
                    int unreadableBefore = _unreadableEvents.Count + _unreadableProperties.Count;
                    var batch = AnalyticsEventTable.ReadUndelivered(connection, _settings.BatchSize, _unreadableEvents, PassOver);
                    var properties = UserPropertyTable.ReadUndelivered(connection, _settings.BatchSize, _unreadableProperties, PassOver);
                    // Rows passed over took places in the batch: readable ones may wait behind them.
                    lookAgain = _unreadableEvents.Count + _unreadableProperties.Count > unreadableBefore;
                    if (batch.Count == 0 && properties.Count == 0)
                    {
                        failure = null;
                    }
                    else
                    {
                        failure = await PostAsync(WriteBatch(batch, properties), stop);
                        if (failure == null)
                        {
                            MarkDelivered(connection, batch, properties);
                            lookAgain = true;
                        }
                    }
                }
                catch (SqliteException e)
                {
                    connection?.Dispose();
                    connection = null;
                    failure = $"the events in {_databasePath} cannot be read or marked: {e.Message}";
                }

                if (failure != null)
                {
                    await _background.FailedAsync(() => _report($"Analytics delivery to {AddressText.Shown(_endpoint)} stopped: {failure}; the events stay recorded and are sent when it answers again."));
                    continue;
                }

                _background.Succeeded(() => _report($"Analytics delivery to {AddressText.Shown(_endpoint)} resumed."));
                if (!lookAgain)
                {
                    await _background.WaitForWorkAsync(_settings.PollInterval);
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped; whatever was not marked goes next time.
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private void PassOver(UnreadableAnalyticsEvent row)
    {
        _unreadableEvents.Add(row.Id);
        ReportUnreadable(row.What, row.Problem, "events");
    }

    private void PassOver(UnreadableUserProperty row)
    {
        _unreadableProperties.Add(row.Name);
        ReportUnreadable(row.What, row.Problem, "user properties");
    }

    private void ReportUnreadable(string what, string problem, string others) =>
        _report($"Analytics: {what} in {_databasePath} cannot be read ({problem}), so it is not sent; the other {others} still are.");

    /// <summary>What one post carried, marked in one transaction: all of it delivered, or none.</summary>
    private void MarkDelivered(SqliteConnection connection, IReadOnlyList<RecordedAnalyticsEvent> batch, IReadOnlyList<RecordedUserProperty> properties)
    {
        var now = DateTime.UtcNow;
        using (var transaction = connection.BeginTransaction())
        {
            AnalyticsEventTable.MarkDelivered(connection, transaction, batch.Select(e => e.Id), now);
            UserPropertyTable.MarkDelivered(connection, transaction, properties, now);
            transaction.Commit();
        }

        Interlocked.Add(ref _delivered, batch.Count);
        Interlocked.Add(ref _deliveredProperties, properties.Count);
    }

    /// <summary>
    /// Null when the collector took the body: a 2xx to the post itself (a redirect is not followed). The
    /// answer's body is never read, so one without end costs nothing; only its headers are awaited.
    /// </summary>
    private async Task<string?> PostAsync(byte[] body, CancellationToken stop)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(_settings.PostTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                return null;
            }

            return status is >= 300 and < 400
                ? $"the collector answered {status} {response.ReasonPhrase}, a redirect, which a post does not follow"
                : $"the collector answered {status} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return $"no answer within {_settings.PostTimeout.TotalSeconds:0.###} s";
        }
        catch (HttpRequestException e)
        {
            return $"the collector cannot be reached or its answer read: {e.Message.TrimEnd('.')}";
        }
    }
}
