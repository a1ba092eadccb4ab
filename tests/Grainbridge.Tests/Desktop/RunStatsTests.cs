/*
 * Checks the arithmetic of the frame loop's pacing and of its closing report. FramePacer is asked
 * for single waits with made-up clock readings, while RunStats is filled with known samples and
 * its lines are compared word for word, so a change of wording or line order fails here too.
 */
using Grainbridge.Desktop.Loop;

namespace Grainbridge.Tests.Desktop;

public class RunStatsTests
{
    [Theory]
    [InlineData(0, 10.0, 10.5, 0)]
    [InlineData(60, 10.0, 10.0, 1.0 / 60)]
    [InlineData(60, 10.0, 10.01, 1.0 / 60 - 0.01)]
    [InlineData(60, 10.0, 10.02, 0)]
    [InlineData(120, 10.0, 9.9, 1.0 / 120 + 0.1)]
    [InlineData(-5, 10.0, 10.0, 0)]
    [InlineData(60, double.NaN, 10.0, 0)]
    public void ThePacerWaitsOutTheRestOfTheFrameAndNeverAFrameThatRanOver(int cap, double start, double now, double expected)
    {
        // The wait is the frame's length less the time used: at 60, 0.01 s used leaves about
        // 0.0067 s, and 0.02 s used leaves 0. A cap of zero or below, or a NaN start, gives no
        // wait.
        Assert.Equal(expected, new FramePacer(cap).SecondsToWait(start, now), 9);
    }

    [Fact]
    public void TheReportGivesEveryFigureOfTheRun()
    {
        var stats = new RunStats();
        for (int i = 1; i <= 4; i++)
        {
            stats.Steps.Add(0.5 * i);
            stats.Steps.Add(0.5 * i);
            stats.Drawing.Add(i);
            stats.Frames.Add(i + 0.25);
        }

        // Two frames that changed nothing: shown, not drawn.
        stats.Frames.Add(0.25);
        // Sorted, the six frames are 0.25, 0.25, 1.25, 2.25, 3.25 and 4.25; the median is the
        // third, the lower of the middle two, not their average.
        stats.Frames.Add(0.25);

        stats.FirstFrameDrawn(0.625);
        // Only the first call counts, so the launch line keeps 0.625.
        stats.FirstFrameDrawn(9);

        Assert.Equal(
            [
                "simulation step: median 1.000 ms, 99th percentile 2.000 ms (8 samples)",
                "drawing through EndDrawing and the swap: median 2.000 ms, 99th percentile 4.000 ms (4 samples)",
                "whole frame: median 1.250 ms, 99th percentile 4.250 ms (6 samples)",
                "frame rate: 3.0 display frames, 2.0 of them drawn, and 4.0 simulation steps a second over 2.000 s",
                "cpu time: 250.0 ms a second of the frame loop (25 % of one core): 0.500 s in 2.000 s, 1.250 s since the process started",
                "launch: first frame drawn 0.625 s after the process started",
            ],
            stats.Lines(loopSeconds: 2, loopCpuSeconds: 0.5, totalCpuSeconds: 1.25));
    }

    [Fact]
    public void ARunThatDrewNothingSaysSoAndDividesByNothing()
    {
        var lines = new RunStats().Lines(loopSeconds: 0, loopCpuSeconds: 0, totalCpuSeconds: 0.25);

        Assert.Equal("frame rate: 0.0 display frames, 0.0 of them drawn, and 0.0 simulation steps a second over 0.000 s", lines[3]);
        Assert.Equal("cpu time: 0.0 ms a second of the frame loop (0 % of one core): 0.000 s in 0.000 s, 0.250 s since the process started", lines[4]);
        Assert.Equal("launch: no frame was drawn", lines[5]);
    }
}
