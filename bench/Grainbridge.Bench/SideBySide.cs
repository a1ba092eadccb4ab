using System.Diagnostics;

namespace Grainbridge.Bench;

/// <summary>A median time and the bytes allocated, per operation.</summary>
internal readonly record struct Figure(double MedianUs, double AllocBytes);

/// <summary>
/// Times several ways of doing the same operation in this process, in alternating rounds, so that
/// all see the same machine load, caches and clock: each round runs a batch of each in turn, and the
/// figure of each is the median over the rounds of its time per operation.
/// </summary>
internal static class SideBySide
{
    private const int WarmupRounds = 3;
    private static readonly double BatchSeconds = 0.004;

    public static Figure[] Measure(int rounds, params Action[] ways)
    {
        var batches = ways.Select(BatchFor).ToArray();
        var times = ways.Select(_ => new double[rounds]).ToArray();
        var bytes = new long[ways.Length];
        for (int round = -WarmupRounds; round < rounds; round++)
        {
            for (int w = 0; w < ways.Length; w++)
            {
                var (us, allocated) = Run(ways[w], batches[w]);
                if (round >= 0)
                {
                    times[w][round] = us;
                    bytes[w] += allocated;
                }
            }
        }

        return ways.Select((_, w) => new Figure(Median(times[w]), (double)bytes[w] / (rounds * batches[w]))).ToArray();
    }

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>Microseconds per operation over one batch, and the bytes the batch allocated.</summary>
    private static (double Us, long Bytes) Run(Action operation, int batch)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < batch; i++)
        {
            operation();
        }

        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / batch;
        return (us, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>Enough operations for a batch of a few milliseconds, after a first few to warm up.</summary>
    private static int BatchFor(Action operation)
    {
        for (int i = 0; i < 3; i++)
        {
            operation();
        }

        long start = Stopwatch.GetTimestamp();
        int n = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < BatchSeconds || n < 1)
        {
            operation();
            n++;
        }

        return n;
    }
}
