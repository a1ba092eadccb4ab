using System.Globalization;
using System.Text;
using System.Text.Json;
using Grainbridge.Ports;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>One event as recorded: its name, ordered parameters, the UTC moment and engine frame of logging.</summary>
public sealed record RecordedAnalyticsEvent(long Id, string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTime LoggedAtUtc, long Frame);

/// <summary>
/// The analytics table of the game's SQLite database, shared with the engine's settings table:
/// <c>analytics_events(id, name, parameters, logged_at, frame)</c>, where <c>parameters</c> is a JSON
/// array of <c>{"key": ..., "text": ...}</c> or <c>{"key": ..., "number": ...}</c> in the event's order
/// (a number that is not finite is written as a string), and <c>logged_at</c> ISO-8601 UTC.
/// </summary>
public static class AnalyticsEventTable
{
    public const string CreateSql =
        "CREATE TABLE IF NOT EXISTS analytics_events (" +
        "id INTEGER PRIMARY KEY, name TEXT NOT NULL, parameters TEXT NOT NULL, logged_at TEXT NOT NULL, frame INTEGER NOT NULL);";

    public const string InsertSql =
        "INSERT INTO analytics_events (name, parameters, logged_at, frame) VALUES ($name, $parameters, $logged_at, $frame);";

    /// <summary>Every recorded event in the order logged; none when the game never logged one.</summary>
    public static IReadOnlyList<RecordedAnalyticsEvent> ReadAll(string databasePath)
    {
        using var connection = ReadOnlyDatabase.Open(databasePath);
        if (!ReadOnlyDatabase.HasTable(connection, "analytics_events"))
        {
            return Array.Empty<RecordedAnalyticsEvent>();
        }

        using var read = connection.CreateCommand();
        read.CommandText = "SELECT id, name, parameters, logged_at, frame FROM analytics_events ORDER BY id;";
        using var reader = read.ExecuteReader();
        var events = new List<RecordedAnalyticsEvent>();
        while (reader.Read())
        {
            events.Add(new RecordedAnalyticsEvent(
                reader.GetInt64(0),
                reader.GetString(1),
                DecodeParameters(reader.GetString(2)),
                DateTime.Parse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal),
                reader.GetInt64(4)));
        }

        return events;
    }

    public static string FormatTime(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    public static string EncodeParameters(IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var p in parameters)
            {
                json.WriteStartObject();
                json.WriteString("key", p.Key);
                if (p.Number is double n)
                {
                    if (double.IsFinite(n))
                    {
                        json.WriteNumber("number", n);
                    }
                    else
                    {
                        json.WriteString("number", n.ToString(CultureInfo.InvariantCulture));
                    }
                }
                else
                {
                    json.WriteString("text", p.Text ?? "");
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static IReadOnlyList<AnalyticsParameter> DecodeParameters(string text)
    {
        using var document = JsonDocument.Parse(text);
        var parameters = new List<AnalyticsParameter>();
        foreach (var item in document.RootElement.EnumerateArray())
        {
            string key = item.GetProperty("key").GetString() ?? "";
            if (item.TryGetProperty("number", out var number))
            {
                double value = number.ValueKind == JsonValueKind.Number
                    ? number.GetDouble()
                    : double.Parse(number.GetString() ?? "NaN", CultureInfo.InvariantCulture);
                parameters.Add(AnalyticsParameter.OfNumber(key, value));
            }
            else
            {
                parameters.Add(AnalyticsParameter.OfText(key, item.GetProperty("text").GetString() ?? ""));
            }
        }

        return parameters;
    }
}
