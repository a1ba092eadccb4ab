using System.Diagnostics;
using System.Globalization;
using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Bench;

/// <summary>
/// The replay of a whole recorded classic game on the board alone, as a scoreboard checks a posted
/// score: a long game of the careful record player (it steers each block to where its colour lies and
/// never drops it), 22,769 board frames until it is lost by itself, with 1,947 inputs. Timed on one core
/// (the process is pinned to it meanwhile); the first verification, which makes the replay's own copy
/// of the game and compiles it, is given apart, as <c>cold_ms</c>.
/// </summary>
internal static class RecordVerification
{
    private const double BoardFramesPerSecond = 120;

    // The longest of the first games of sessions 1 to 120, each played by the careful player with seed 3, 6 or 9.
    private const int LongGameSession = 107;
    private const int LongGamePlayer = 9;

    public static IEnumerable<string> Run(bool quick)
    {
        var record = RecordKit.PlaySession(seed: LongGameSession, games: 1, player: LongGamePlayer, careful: true)[0];
        byte[] bytes = record.ToBytes();

        var (coldMs, times) = OnOneCore(() =>
        {
            var cold = Stopwatch.StartNew();
            Check(RecordVerifier.Verify(bytes), record);
            double first = cold.Elapsed.TotalMilliseconds;
            var runs = new double[quick ? 5 : 21];
            for (int i = 0; i < runs.Length; i++)
            {
                var timer = Stopwatch.StartNew();
                Check(RecordVerifier.Verify(bytes), record);
                runs[i] = timer.Elapsed.TotalMilliseconds;
            }

            return (first, runs);
        });

        Array.Sort(times);
        double median = times[times.Length / 2];
        yield return string.Create(
            CultureInfo.InvariantCulture,
            $"scenario={Scenarios.VerifyRecord} median_ms={median:0.##} cold_ms={coldMs:0.#} board_frames={record.Frames} minutes={record.Frames / BoardFramesPerSecond / 60:0.##} us_per_board_frame={1000 * median / record.Frames:0.###} score={record.Score} inputs={record.Inputs.Count} record_bytes={bytes.Length}");
    }

    /// <summary>Runs <paramref name="measure"/> with the process pinned to its first core, where the system allows it.</summary>
    private static T OnOneCore<T>(Func<T> measure)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            return measure();
        }

        var process = Process.GetCurrentProcess();
        var cores = process.ProcessorAffinity;
        process.ProcessorAffinity = 1;
        try
        {
            return measure();
        }
        finally
        {
            process.ProcessorAffinity = cores;
        }
    }

    private static void Check(RecordVerdict verdict, GameRecord record)
    {
        if (!verdict.Verified || verdict.ScoreReached != record.Score)
        {
            throw new InvalidOperationException($"The recorded game does not verify: {verdict}");
        }
    }
}
