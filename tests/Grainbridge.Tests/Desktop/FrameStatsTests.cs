/*
 * Checks that FrameStats picks percentiles by nearest rank from samples added in any order, and
 * how its summary line prints them.
 */
using Grainbridge.Desktop.Loop;

namespace Grainbridge.Tests.Desktop;

public class FrameStatsTests
{
    [Theory]
    [InlineData(new double[] { }, 50, 0)]
    [InlineData(new double[] { 7 }, 99, 7)]
    [InlineData(new double[] { 5, 1, 3 }, 50, 3)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 50, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 99, 4)]
    public void PercentilesAreNearestRank(double[] samples, double percent, double expected)
    {
        // The rank is percent × count / 100 rounded up, in sorted order: of 1, 2, 3, 4 the 50th
        // percentile is rank 2 and the 99th is 3.96, so rank 4. No samples give 0.
        var stats = new FrameStats("step");
        foreach (double s in samples)
        {
            stats.Add(s);
        }

        Assert.Equal(expected, stats.Percentile(percent));
    }

    [Fact]
    public void The99thPercentileOfAHundredSamplesIsTheSecondWorst()
    {
        var stats = new FrameStats("drawing");
        for (int i = 1; i <= 100; i++)
        {
            stats.Add(i);
        }

        Assert.Equal(99, stats.Percentile(99));
        Assert.Equal("drawing: median 50.000 ms, 99th percentile 99.000 ms (100 samples)", stats.Summary());
    }
}
