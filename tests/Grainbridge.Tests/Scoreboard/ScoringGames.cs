using System.Collections.Concurrent;
using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Scoreboard;

/// <summary>Real games played carefully enough to score (6,655 and 8,914 points), each played once per test run: a record is immutable.</summary>
internal static class ScoringGames
{
    private static readonly ConcurrentDictionary<int, GameRecord> Played = new();

    public static (GameRecord First, GameRecord Second) Two => (Get(1), Get(3));

    public static GameRecord Get(int seed) => Played.GetOrAdd(seed, s => RecordKit.PlaySession(s, 1, player: s + 10, careful: true)[0]);
}
