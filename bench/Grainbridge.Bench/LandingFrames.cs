using System.Globalization;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>
/// Frames of play in which blocks keep landing: every block is moved a random number of columns and
/// dropped fast onto a busy board, lands, is sorted into the columns, falls and spreads, and bridges
/// flash and go when they form. Each frame is one whole engine step, timed on its own; when the sand
/// stands high the board is loaded afresh between two frames, outside the timing.
/// </summary>
internal static class LandingFrames
{
    private const int WarmupFrames = 3_000;
    private const int Frames = 30_000;
    private const int ReloadHeight = 120;

    public static IEnumerable<string> Run()
    {
        using var game = BenchGame.Boot(Board());
        var random = new Random(16);
        var times = new double[Frames];
        long bytes = 0;
        long landingFrameBytes = 0;
        int landings = 0;
        var block = game.Board.bolbs;
        for (int frame = -WarmupFrames; frame < Frames; frame++)
        {
            var board = game.Board;
            if (!ReferenceEquals(block, board.bolbs))
            {
                block = board.bolbs;
                landings += frame >= 0 ? 1 : 0;
                if (board.sandsManager.typeColPixelSands.Max(c => c.sandPixels.Count) > ReloadHeight || !PlayerController.IsPlay)
                {
                    Restart(game);
                    block = board.bolbs;
                }
            }

            if (board.CountSpeed == 0 && board.bolbs.Alive)
            {
                board.ControllBolbs(2 * random.Next(-12, 13));
                board.speed = 5;
            }

            var (us, allocated) = FrameTimes.Time(game);
            if (frame >= 0)
            {
                times[frame] = us;
                bytes += allocated;
                landingFrameBytes += ReferenceEquals(block, board.bolbs) ? 0 : allocated;
            }
        }

        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[(int)(0.99 * (times.Length - 1))];
        yield return string.Create(
            CultureInfo.InvariantCulture,
            $"scenario={Scenarios.FrameLanding} median_us={SideBySide.Median(times):0.###} mean_us={mean:0.###} p99_us={p99:0.###} alloc_bytes={(double)bytes / Frames:0} landings={landings} alloc_bytes_per_landing={(landings == 0 ? 0 : bytes / landings)} alloc_bytes_in_landing_frames={(landings == 0 ? 0 : landingFrameBytes / landings)}");
    }

    /// <summary>A busy board about 40 grains high, at rest, in four colours.</summary>
    private static string Board() => PerfBoards.Busy(seed: 4, baseHeight: 40);

    private static void Restart(BenchGame game)
    {
        if (!PlayerController.IsPlay)
        {
            game.Board.OnReset();
        }

        game.Load(Board());
        game.Settle();
    }
}
