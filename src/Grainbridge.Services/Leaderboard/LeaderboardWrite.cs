namespace Grainbridge.Services.Leaderboard;

/// <summary>One write of the leaderboard service as the game made it (a score with its moment, or the chosen name), kept until the database takes it.</summary>
internal abstract record LeaderboardWrite
{
    /// <summary>What it is, counted in words.</summary>
    public abstract string Kind { get; }

    public abstract void WriteTo(LeaderboardStore store);

    public sealed record Score(string Leaderboard, string Player, long Value, DateTime ReportedAtUtc) : LeaderboardWrite
    {
        public override string Kind => "score(s)";

        public override void WriteTo(LeaderboardStore store) => store.Record(Leaderboard, Player, Value, ReportedAtUtc);
    }

    public sealed record ChosenName(string Name) : LeaderboardWrite
    {
        public override string Kind => "player name(s)";

        public override void WriteTo(LeaderboardStore store) => store.StorePlayerName(Name);
    }
}
