using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Analytics;

/// <summary>One write of the analytics service as the game made it (an event with its id, time and frame, or a user property's value), kept until the database takes it.</summary>
internal abstract record AnalyticsWrite
{
    /// <summary>What it is, counted in words.</summary>
    public abstract string Kind { get; }

    public abstract void WriteTo(SqliteConnection connection);

    public sealed record Event(RecordedAnalyticsEvent Logged) : AnalyticsWrite
    {
        public override string Kind => "analytics event(s)";

        public override void WriteTo(SqliteConnection connection) => AnalyticsEventTable.Insert(connection, Logged);
    }

    public sealed record UserProperty(string Name, string Value, DateTime SetAtUtc) : AnalyticsWrite
    {
        public override string Kind => "user property value(s)";

        public override void WriteTo(SqliteConnection connection) => UserPropertyTable.Set(connection, Name, Value, SetAtUtc);
    }
}
