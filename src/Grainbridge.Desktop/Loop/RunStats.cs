using System.Globalization;

namespace Grainbridge.Desktop.Loop;

/// <summary>
/// What <c>--stats</c> prints at exit: the simulation step, the drawing through EndDrawing and the
/// buffer swap, and the whole display frame (median and 99th percentile each); the frame rate reached;
/// the CPU time of the process; and how long after the start of the process the first frame was drawn.
/// </summary>
public sealed class RunStats
{
    public FrameStats Steps { get; } = new("simulation step");

    public FrameStats Drawing { get; } = new("drawing through EndDrawing and the swap");

    public FrameStats Frames { get; } = new("whole frame");

    /// <summary>Seconds from the start of the process to the end of the first drawn frame, once known.</summary>
    public double? LaunchSeconds { get; private set; }

    public void FirstFrameDrawn(double secondsSinceProcessStart) => LaunchSeconds ??= secondsSinceProcessStart;

    /// <summary>The report, one figure a line.</summary>
    /// <param name="loopSeconds">real time spent in the frame loop</param>
    /// <param name="loopCpuSeconds">CPU time of the process (user and system) spent in the frame loop</param>
    /// <param name="totalCpuSeconds">CPU time of the process since it started</param>
    public IReadOnlyList<string> Lines(double loopSeconds, double loopCpuSeconds, double totalCpuSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        double PerSecond(int n) => loopSeconds > 0 ? n / loopSeconds : 0;
        return
        [
            Steps.Summary(),
            Drawing.Summary(),
            Frames.Summary(),
            string.Format(c, "frame rate: {0:0.0} drawn frames and {1:0.0} simulation steps a second over {2:0.000} s", PerSecond(Frames.Count), PerSecond(Steps.Count), loopSeconds),
            string.Format(c, "cpu time: {0:0.000} s in the frame loop ({1:0.000} ms a drawn frame, {2:0} % of one core), {3:0.000} s since the process started", loopCpuSeconds, Frames.Count > 0 ? 1000 * loopCpuSeconds / Frames.Count : 0, loopSeconds > 0 ? 100 * loopCpuSeconds / loopSeconds : 0, totalCpuSeconds),
            LaunchSeconds is { } launch
                ? string.Format(c, "launch: first frame drawn {0:0.000} s after the process started", launch)
                : "launch: no frame was drawn",
        ];
    }
}
