using System.Globalization;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>
/// Frames of scripted random play, game after game in both modes: the seeded player of the soak
/// test steers, turns and drops blocks (often where their colour lies, and every other game on a
/// board of bands), taps, drags, presses buttons and pauses, and continues after every lost or won
/// game. Each frame is one whole engine step, timed on its own: landings, bridges found, flashed and
/// removed, the clear-out after a game and everything else. The worst frame of each kind is given too
/// (a frame in which the garbage collector ran counts as a collection, whatever else it did).
/// The first frames are not counted: they warm up the code, as the first minutes of a session do.
/// </summary>
internal static class PlayFrames
{
    private const int WarmupFrames = 20_000;

    public static IEnumerable<string> Run(bool quick)
    {
        int frames = quick ? 20_000 : 200_000;
        using var game = BenchGame.Start(seed: 20240);
        var player = new SoakPlayer(game.Host, seed: 77);
        var all = new FrameTimes(frames);
        var worst = new Dictionary<string, double>();
        int bridges = 0;
        int collections = 0;
        for (long frame = -WarmupFrames; frame < frames; frame++)
        {
            long number = frame + WarmupFrames + 1;
            player.BeforeFrame(number);
            var board = game.Board;
            var block = board.bolbs;
            bool flashing = board.IsFullSandVertical;
            bool clearOut = game.ClearOutRuns();
            int collectionsBefore = GC.CollectionCount(0);

            var time = FrameTimes.Time(game);

            player.AfterFrame(number);
            if (frame < 0)
            {
                continue;
            }

            all.Add(time);
            string kind = GC.CollectionCount(0) != collectionsBefore ? "gc"
                : flashing && !board.IsFullSandVertical ? "removal"
                : !flashing && board.IsFullSandVertical ? "found"
                : clearOut || game.ClearOutRuns() ? "clear_out"
                : !ReferenceEquals(block, board.bolbs) ? "landing"
                : "other";
            bridges += kind == "found" ? 1 : 0;
            collections += kind == "gc" ? 1 : 0;
            worst[kind] = Math.Max(worst.GetValueOrDefault(kind), time.Us);
        }

        yield return string.Create(CultureInfo.InvariantCulture, $"scenario={Scenarios.FramePlay} {all.Figures(withP999: true)} bridges={bridges} games={player.ClassicGames + player.ChallengeGames} frames_with_gc={collections}");
        yield return $"{Scenarios.FramePlay}_worst " + string.Join(' ', worst.OrderBy(w => w.Key).Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.Key}_us={w.Value:0.###}")));
    }
}
