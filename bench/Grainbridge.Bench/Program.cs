using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Grainbridge.Bench;

// Full run: BenchmarkDotNet's default job for the settling and frame scenarios, each in a process of
// its own; then, in this process, the search scenarios, each beside its two yardsticks, the frames
// with landings, the frames around a bridge's removal, the frames of random play and the verification
// of a recorded game. --quick: a
// short BenchmarkDotNet job in this process and fewer rounds and frames elsewhere, for a smoke run.
// --filter PATTERN (BenchmarkDotNet's glob) also selects the scenarios outside BenchmarkDotNet by name.
//
// scoreboard-load [--seconds S] [--posters N] [--readers N] [--records N], alone: the scoreboard's
// load test on loopback, bounded in time (docs/scoreboard.md).
if (args.FirstOrDefault() == "scoreboard-load")
{
    int Value(string name, int fallback) => Array.IndexOf(args, name) is int at and >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    var figures = await ScoreboardLoad.RunAsync(
        seed => Grainbridge.Tests.Support.RecordKit.PlaySession(seed, 1, player: seed + 10, careful: true)[0],
        Value("--seconds", 30), Value("--posters", 12), Value("--readers", 8), Value("--records", 48));
    foreach (var line in figures)
    {
        Console.WriteLine(line);
    }

    return 0;
}

bool quick = args.Contains("--quick");
var rest = args.Where(a => a != "--quick").ToArray();
string filter = FilterOf(rest);

var job = quick
    ? Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(5)
    : Job.Default;
var config = DefaultConfig.Instance.AddJob(job.AsDefault());

var summaries = BenchmarkSwitcher
    .FromTypes([typeof(SettlingBenchmarks), typeof(FrameBenchmarks)])
    .Run(rest.Length == 0 ? ["--filter", "*"] : rest, config)
    .ToList();

var lines = new List<string>(FigureLines.From(summaries));
lines.AddRange(SearchScenarios.Run(name => Matches(filter, name), quick));
if (Matches(filter, Scenarios.FrameLanding))
{
    lines.AddRange(LandingFrames.Run());
}

if (Matches(filter, Scenarios.FrameBridgeRemoval))
{
    lines.AddRange(RemovalFrames.Run(quick));
}

if (Matches(filter, Scenarios.FramePlay))
{
    lines.AddRange(PlayFrames.Run(quick));
}

if (Matches(filter, Scenarios.VerifyRecord))
{
    lines.AddRange(RecordVerification.Run(quick));
}

Console.WriteLine();
foreach (var line in lines)
{
    Console.WriteLine(line);
}

return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;

static string FilterOf(string[] arguments)
{
    int at = Array.IndexOf(arguments, "--filter");
    return at >= 0 && at + 1 < arguments.Length ? arguments[at + 1] : "*";
}

// The glob of BenchmarkDotNet's --filter, '*' and '?', matched against the scenario name.
static bool Matches(string glob, string name) =>
    System.Text.RegularExpressions.Regex.IsMatch(
        name,
        "^" + System.Text.RegularExpressions.Regex.Escape(glob).Replace("\\*", ".*").Replace("\\?", ".") + "$");
