using System.Globalization;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>
/// A wide, tall bridge found, flashed and removed, again and again: the frame in which the search
/// finds it, the frame in which the flash ends and the bridge goes, and the frames in which the sand
/// above it falls into the gap until it rests. Each frame is one whole engine step, timed on its
/// own; the board is loaded afresh between two runs, and the garbage of the reload collected, outside
/// the timing. The falling block is kept out of play, so that nothing but the bridge changes the
/// board. The first runs are not counted: they warm up the code that every frame of play runs, as a
/// game does long before its first bridge.
/// </summary>
internal static class RemovalFrames
{
    private const int Seed = 22;
    private const int BridgeCells = 6400;
    public static IEnumerable<string> Run(bool quick)
    {
        int runs = quick ? 8 : 120;
        int warmupRuns = quick ? 10 : 40;
        using var game = BenchGame.Boot(PerfBoards.TallBridge(Seed));
        var found = new FrameTimes(runs);
        var removal = new FrameTimes(runs);
        var fall = new FrameTimes(runs * 100);
        for (int run = -warmupRuns; run < runs; run++)
        {
            BridgeOnce(game, run >= 0, found, removal, fall);
        }

        yield return $"scenario={Scenarios.FrameBridgeRemoval}_found {found.Figures()}";
        yield return $"scenario={Scenarios.FrameBridgeRemoval} {removal.Figures()}";
        yield return $"scenario={Scenarios.FrameBridgeRemoval}_fall {fall.Figures(withP999: true)}";
    }

    private static void BridgeOnce(BenchGame game, bool keep, FrameTimes found, FrameTimes removal, FrameTimes fall)
    {
        var board = game.Board;
        game.Load(PerfBoards.TallBridge(Seed));
        game.RemoveBlock();
        GC.Collect();
        var finding = FrameTimes.Time(game);
        if (!board.IsFullSandVertical || board.connectSandPixels.Count != BridgeCells || board.indexColorCheckClear != 0)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"the tall bridge must be found at once: found={board.IsFullSandVertical}, {board.connectSandPixels.Count} cells of colour {board.indexColorCheckClear}"));
        }

        // The flash's own frames change a pattern only; the frame that ends it removes the bridge.
        var removing = finding;
        for (int frame = 0; frame < 100 && board.IsFullSandVertical; frame++)
        {
            removing = FrameTimes.Time(game);
        }

        if (board.IsFullSandVertical)
        {
            throw new InvalidOperationException("the flash of the tall bridge did not end");
        }

        if (keep)
        {
            found.Add(finding);
            removal.Add(removing);
        }

        while (board.sandsManager.IsMergeVertical && PlayerController.IsPlay)
        {
            var falling = FrameTimes.Time(game);
            if (keep)
            {
                fall.Add(falling);
            }
        }
    }
}
