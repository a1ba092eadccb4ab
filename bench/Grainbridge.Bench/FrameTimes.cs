using System.Diagnostics;
using System.Globalization;

namespace Grainbridge.Bench;

/// <summary>
/// Whole engine steps timed one by one, with the bytes each allocated, for figures of the median
/// and the tail: the p-th percentile is the smallest time that at least p % of the frames do not
/// exceed (nearest rank).
/// </summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly List<double> _us = new(capacity);
    private long _bytes;

    public int Count => _us.Count;

    /// <summary>One step of the game: its time in microseconds and the bytes it allocated.</summary>
    public static (double Us, long Bytes) Time(BenchGame game)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        game.Host.Step();
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        return (us, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public void Add((double Us, long Bytes) frame)
    {
        _us.Add(frame.Us);
        _bytes += frame.Bytes;
    }

    public double Percentile(double p)
    {
        if (_us.Count == 0)
        {
            return 0;
        }

        var sorted = _us.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Max => _us.Count == 0 ? 0 : _us.Max();

    public double BytesPerFrame => _us.Count == 0 ? 0 : (double)_bytes / _us.Count;

    /// <summary><c>median_us=N p99_us=N max_us=N alloc_bytes=N</c>, with the 99.9th percentile too when asked.</summary>
    public string Figures(bool withP999 = false)
    {
        string p999 = withP999 ? string.Create(CultureInfo.InvariantCulture, $" p99_9_us={Percentile(99.9):0.###}") : "";
        return string.Create(CultureInfo.InvariantCulture, $"median_us={Percentile(50):0.###} p99_us={Percentile(99):0.###}{p999} max_us={Max:0.###} alloc_bytes={BytesPerFrame:0} frames={Count}");
    }
}
