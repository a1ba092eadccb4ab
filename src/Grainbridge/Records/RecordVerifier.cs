using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace Grainbridge.Records;

/// <summary>
/// Plays a record again on the board alone (no window, drawing, audio or services) and says whether
/// it reaches what it claims: its score, in its board frames, matching every checksum, under this
/// game's rules. The board keeps its state in statics, so each replay runs in a load context of its
/// own holding a private copy of the engine and the game (loaded from the same files): a game running
/// in the caller's process is never touched, and callers on several threads at once each get a copy
/// (made at first need, about as costly as a first replay, then reused; one replay at a time each).
/// </summary>
public static class RecordVerifier
{
    private static readonly ConcurrentBag<ReplayRoom> Idle = new();

    public static RecordVerdict Verify(GameRecord record) =>
        record.RulesVersion != GameRecord.CurrentRulesVersion
            ? new RecordVerdict(0, false, null, OtherRules(record.RulesVersion))
            : Verify(record.ToBytes());

    /// <summary>Verifies a record as it came (a file, a request's body): bytes that are no record are refused with the reason.</summary>
    public static RecordVerdict Verify(byte[] bytes)
    {
        if (!Idle.TryTake(out var room))
        {
            room = new ReplayRoom();
        }

        try
        {
            var (score, matched, firstDiffering, refusal) = room.Run(bytes);
            return new RecordVerdict(score, matched, firstDiffering < 0 ? null : firstDiffering, refusal);
        }
        finally
        {
            Idle.Add(room);
        }
    }

    internal static string OtherRules(int version) => string.Create(
        CultureInfo.InvariantCulture,
        $"other rules: the record was played under rules version {version}, this game's are version {GameRecord.CurrentRulesVersion}");

    /// <summary>A private copy of the engine and the game, and the replay's entry point in it.</summary>
    private sealed class ReplayRoom
    {
        private static readonly string[] Isolated = [typeof(Engine.EngineRuntime).Assembly.Location, typeof(BoardReplay).Assembly.Location];

        public ReplayRoom()
        {
            if (Isolated.Any(string.IsNullOrEmpty))
            {
                throw new InvalidOperationException("Records are replayed on a copy of the engine and the game loaded from their files, and this process has none (a single-file build): run the verifier from a normal build.");
            }

            var context = new IsolatedGame();
            var game = context.LoadFromAssemblyPath(typeof(BoardReplay).Assembly.Location);
            var entry = game.GetType(typeof(BoardReplay).FullName!, throwOnError: true)!
                .GetMethod(nameof(BoardReplay.Run), BindingFlags.Public | BindingFlags.Static)!;
            Run = entry.CreateDelegate<Func<byte[], (long, bool, int, string?)>>();
        }

        public Func<byte[], (long Score, bool Matched, int FirstDiffering, string? Refusal)> Run { get; }

        /// <summary>Loads the engine and the game afresh; everything else (the framework, SQLite) is shared with the caller.</summary>
        private sealed class IsolatedGame() : AssemblyLoadContext("Grainbridge record replay")
        {
            protected override Assembly? Load(AssemblyName name)
            {
                string? path = Isolated.FirstOrDefault(p => Path.GetFileNameWithoutExtension(p) == name.Name);
                return path == null ? null : LoadFromAssemblyPath(path);
            }
        }
    }
}
