using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>
/// Lists the recorded analytics events for a person, one per line in the order logged, e.g.
/// <c>2026-12-23T04:12:10.123Z Level_Failed_Classic level="12" time_play=0</c>: the UTC time to the
/// millisecond, the name, then each parameter in order, texts quoted with \" \\ and control
/// characters escaped, numbers in invariant form; the standard login event is marked as such. Meant for the desktop option
/// <c>--list-events</c> (with <c>--data-dir</c> choosing the database).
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
        try
        {
            events = AnalyticsEventTable.ReadAll(databasePath);
        }
        catch (Exception e) when (e is SqliteException or System.Text.Json.JsonException or FormatException)
        {
            error.WriteLine($"The events in {databasePath} cannot be read: {e.Message}");
            return 2;
        }

        foreach (var e in events)
        {
            output.WriteLine(Format(e));
        }

        return 0;
    }

    public static string Format(RecordedAnalyticsEvent e)
    {
        var line = new StringBuilder();
        line.Append(e.LoggedAtUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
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

        return line.ToString();
    }
}
