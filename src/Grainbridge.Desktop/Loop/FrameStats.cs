using System.Globalization;

namespace Grainbridge.Desktop.Loop;

/// <summary>Durations in milliseconds, summarised as the median and the 99th percentile (nearest rank).</summary>
public sealed class FrameStats(string name)
{
    private readonly List<double> _samples = new(16_384);

    public string Name { get; } = name;

    public int Count => _samples.Count;

    public void Add(double milliseconds) => _samples.Add(milliseconds);

    /// <summary>The smallest sample with at least <paramref name="percent"/> % of the samples at or below it.</summary>
    public double Percentile(double percent)
    {
        if (_samples.Count == 0)
        {
            return 0;
        }

        var sorted = _samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Summary() => string.Format(
        CultureInfo.InvariantCulture,
        "{0}: median {1:0.000} ms, 99th percentile {2:0.000} ms ({3} samples)",
        Name,
        Percentile(50),
        Percentile(99),
        Count);
}
