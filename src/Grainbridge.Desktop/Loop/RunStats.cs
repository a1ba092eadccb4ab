using System.Globalization;

namespace Grainbridge.Desktop.Loop;

/// <summary>
/// What <c>--stats</c> prints at exit: the simulation step, the drawing of a frame that changed (through
/// EndDrawing and the buffer swap) and the whole display frame (median and 99th percentile each); the
/// display frames, the drawn frames and the steps a second; the CPU time of the process per second of
/// the run; and how long after the start of the process the first frame was drawn.
/// </summary>
public sealed class RunStats
{
    public FrameStats Steps { get; } = new("simulation step");

    /// <summary>Only the frames that drew something: a frame that changes nothing is not drawn.</summary>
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
        double PerSecond(double n) => loopSeconds > 0 ? n / loopSeconds : 0;
        return
        [
            Steps.Summary(),
            Drawing.Summary(),
            Frames.Summary(),
            string.Format(c, "frame rate: {0:0.0} display frames, {1:0.0} of them drawn, and {2:0.0} simulation steps a second over {3:0.000} s", PerSecond(Frames.Count), PerSecond(Drawing.Count), PerSecond(Steps.Count), loopSeconds),
            string.Format(c, "cpu time: {0:0.0} ms a second of the frame loop ({1:0} % of one core): {2:0.000} s in {3:0.000} s, {4:0.000} s since the process started", 1000 * PerSecond(loopCpuSeconds), 100 * PerSecond(loopCpuSeconds), loopCpuSeconds, loopSeconds, totalCpuSeconds),
            LaunchSeconds is { } launch
                ? string.Format(c, "launch: first frame drawn {0:0.000} s after the process started", launch)
                : "launch: no frame was drawn",
        ];
    }
}
