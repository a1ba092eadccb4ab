using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// Lists the recorded analytics events for a person, one per line in the order logged, e.g.
/// <c>2026-12-23T04:12:10.123Z Level_Failed_Classic level="12" time_play=0  [waiting]</c>: the UTC time
/// to the millisecond, the name, each parameter in order (texts quoted with \" \\ and control characters
/// escaped, numbers in invariant form), then whether a collector has taken it (<c>[delivered TIME]</c>)
/// or not yet (<c>[waiting]</c>); the standard login event is marked as such. The user properties follow,
/// one a line (<c>user property level="7" set TIME  [waiting]</c>), and a last line counts what was
/// delivered and what waits. A damaged row is listed in its place as unreadable, with why
/// (<c>event row 17 unreadable: its time logged "yesterday" is not a time</c>), and counted. Meant for
/// the desktop option <c>--list-events</c> (with <c>--data-dir</c> choosing the database).
/// </summary>
public static class AnalyticsEventList
{
    /// <summary>Prints the events of <paramref name="databasePath"/>; 0 when listed, 2 with a message on <paramref name="error"/> when it cannot be read.</summary>
    public static int Print(string databasePath, TextWriter output, TextWriter error)
    {
        if (!File.Exists(databasePath))
        {
            error.WriteLine($"No game database at {databasePath}: no events have been recorded there (run the game first, or choose the data directory with --data-dir).");
            return 2;
        }

        IReadOnlyList<RecordedAnalyticsEvent> events;
        IReadOnlyList<RecordedUserProperty> properties;
        var unreadableEvents = new List<UnreadableAnalyticsEvent>();
        var unreadableProperties = new List<UnreadableUserProperty>();
        try
        {
            events = AnalyticsEventTable.ReadAll(databasePath, unreadableEvents.Add);
            properties = UserPropertyTable.ReadAll(databasePath, unreadableProperties.Add);
        }
        catch (SqliteException e)
        {
            error.WriteLine($"The events in {databasePath} cannot be read: {e.Message}");
            return 2;
        }

        // Unreadable rows keep their place among the others: events by row, properties by name.
        var eventLines = events.Select(e => (e.Id, Line: Format(e)))
            .Concat(unreadableEvents.Select(u => (u.Id, Line: Unreadable(u.What, u.Problem))))
            .OrderBy(l => l.Id);
        var propertyLines = properties.Select(p => (p.Name, Line: Format(p)))
            .Concat(unreadableProperties.Select(u => (u.Name, Line: Unreadable(u.What, u.Problem))))
            .OrderBy(l => l.Name, StringComparer.Ordinal);
        foreach (string line in eventLines.Select(l => l.Line).Concat(propertyLines.Select(l => l.Line)))
        {
            output.WriteLine(line);
        }

        output.WriteLine(
            $"events: {Tally(events.Select(e => e.DeliveredAtUtc), unreadableEvents.Count)}; " +
            $"user properties: {Tally(properties.Select(p => p.DeliveredAtUtc), unreadableProperties.Count)}");
        return 0;
    }

    public static string Format(RecordedAnalyticsEvent e)
    {
        var line = new StringBuilder();
        line.Append(Time(e.LoggedAtUtc));
        line.Append(' ').Append(e.Name);
        if (e.Kind == AnalyticsEventKind.Login)
        {
            line.Append(" (standard login event)");
        }
        foreach (var p in e.Parameters)
        {
            line.Append(' ').Append(p.Key).Append('=');
            if (p.Number is double n)
            {
                line.Append(n.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                QuotedText.Append(line, p.Text ?? "");
            }
        }

        return AppendDelivery(line, e.DeliveredAtUtc);
    }

    public static string Format(RecordedUserProperty p)
    {
        var line = new StringBuilder("user property ");
        line.Append(p.Name).Append('=');
        QuotedText.Append(line, p.Value);
        line.Append(" set ").Append(Time(p.SetAtUtc));
        return AppendDelivery(line, p.DeliveredAtUtc);
    }

    private static string AppendDelivery(StringBuilder line, DateTime? deliveredAtUtc) =>
        line.Append(deliveredAtUtc is DateTime at ? $"  [delivered {Time(at)}]" : "  [waiting]").ToString();

    private static string Unreadable(string what, string problem) => $"{what} unreadable: {problem}";

    private static string Tally(IEnumerable<DateTime?> deliveries, int unreadable)
    {
        var all = deliveries.ToList();
        int delivered = all.Count(d => d != null);
        return $"{delivered} delivered, {all.Count - delivered} waiting" + (unreadable > 0 ? $", {unreadable} unreadable" : "");
    }

    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
