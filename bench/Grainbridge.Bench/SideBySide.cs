using System.Diagnostics;

namespace Grainbridge.Bench;

/// <summary>A median time and the bytes allocated, per operation.</summary>
internal readonly record struct Figure(double MedianUs, double AllocBytes);

/// <summary>
/// Times two ways of doing the same operation in this process, in alternating rounds, so that both
/// see the same machine load, caches and clock: each round runs a batch of the one and then a batch
/// of the other, and the figure of each is the median over the rounds of its time per operation.
/// </summary>
internal static class SideBySide
{
    private const int Rounds = 41;
    private const int WarmupRounds = 3;
    private static readonly double BatchSeconds = 0.004;

    public static (Figure First, Figure Second) Measure(Action first, Action second)
    {
        int firstBatch = BatchFor(first);
        int secondBatch = BatchFor(second);
        var firstTimes = new double[Rounds];
        var secondTimes = new double[Rounds];
        long firstBytes = 0;
        long secondBytes = 0;
        for (int round = -WarmupRounds; round < Rounds; round++)
        {
            var (t1, b1) = Run(first, firstBatch);
            var (t2, b2) = Run(second, secondBatch);
            if (round < 0)
            {
                continue;
            }

            firstTimes[round] = t1;
            secondTimes[round] = t2;
            firstBytes += b1;
            secondBytes += b2;
        }

        return (
            new Figure(Median(firstTimes), (double)firstBytes / (Rounds * firstBatch)),
            new Figure(Median(secondTimes), (double)secondBytes / (Rounds * secondBatch)));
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
