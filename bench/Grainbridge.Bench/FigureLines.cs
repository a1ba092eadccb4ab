using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Grainbridge.Bench;

/// <summary>
/// One line per scenario, easy to grep and compare between runs: <c>scenario=NAME median_us=N alloc_bytes=N</c>.
/// </summary>
internal static class FigureLines
{
    public static string Line(string name, Figure figure) =>
        string.Create(CultureInfo.InvariantCulture, $"scenario={name} median_us={figure.MedianUs:0.###} alloc_bytes={figure.AllocBytes:0}");

    /// <summary>The BenchmarkDotNet scenarios, and the headless frame rate that the engine frame at rest gives.</summary>
    public static IReadOnlyList<string> From(IEnumerable<Summary> summaries)
    {
        var lines = new List<string>();
        foreach (var report in summaries.SelectMany(s => s.Reports))
        {
            string name = report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo.Trim('\'');
            if (report.ResultStatistics is not { } statistics)
            {
                lines.Add($"scenario={name} failed");
                continue;
            }

            double medianUs = statistics.Median / 1000.0;
            long allocated = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? -1;
            lines.Add(Line(name, new Figure(medianUs, allocated)));
            if (name == Scenarios.FrameEngineRest && medianUs > 0)
            {
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"fps headless_rest={1e6 / medianUs:0}"));
            }
        }

        return lines;
    }
}
