using Grainbridge.Records;

namespace Grainbridge.Services.Leaderboard;

/// <summary>One write of the leaderboard service as the game made it (a score with its moment, or the chosen name), kept until the database takes it.</summary>
internal abstract record LeaderboardWrite
{
    /// <summary>What it is, counted in words.</summary>
    public abstract string Kind { get; }

    public abstract void WriteTo(LeaderboardStore store);

    /// <summary>A score, and the record of the game that made it when there is one.</summary>
    public sealed record Score(string Leaderboard, string Player, long Value, DateTime ReportedAtUtc, GameRecord? Game = null) : LeaderboardWrite
    {
        public override string Kind => "score(s)";

        public override void WriteTo(LeaderboardStore store) => store.Record(Leaderboard, Player, Value, ReportedAtUtc, Game);
    }

    public sealed record ChosenName(string Name) : LeaderboardWrite
    {
        public override string Kind => "player name(s)";

        public override void WriteTo(LeaderboardStore store) => store.StorePlayerName(Name);
    }
}
