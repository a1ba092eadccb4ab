using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Grainbridge.Bench;

/// <summary>
/// One line per scenario after the tables, easy to grep and compare between runs:
/// <c>scenario=NAME median_us=N alloc_bytes=N</c>, then the speed-up of the game's search over the plain one.
/// </summary>
internal static class FigureLines
{
    public static IReadOnlyList<string> From(IEnumerable<Summary> summaries)
    {
        var lines = new List<string>();
        var medians = new Dictionary<string, double>();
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
            medians[name] = medianUs;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"scenario={name} median_us={medianUs:0.###} alloc_bytes={allocated}"));
        }

        if (medians.TryGetValue(Scenarios.SearchWorst, out double fast) && medians.TryGetValue(Scenarios.SearchWorstLiteral, out double literal) && fast > 0)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"ratio literal_over_fast={literal / fast:0.#}"));
        }

        return lines;
    }
}
