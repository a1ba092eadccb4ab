using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Grainbridge.Bench;

// Full run: BenchmarkDotNet's default job, each benchmark in a process of its own.
// --quick: a short job in this process, for a smoke run of every scenario.
// Any other arguments go to BenchmarkDotNet (for example --filter '*Search*').
bool quick = args.Contains("--quick");
var rest = args.Where(a => a != "--quick").ToArray();

var job = quick
    ? Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(5)
    : Job.Default;
var config = DefaultConfig.Instance.AddJob(job.AsDefault());

var summaries = BenchmarkSwitcher
    .FromTypes([typeof(BridgeSearchBenchmarks), typeof(SettlingBenchmarks), typeof(FrameBenchmarks)])
    .Run(rest.Length == 0 ? ["--filter", "*"] : rest, config)
    .ToList();

Console.WriteLine();
foreach (var line in FigureLines.From(summaries))
{
    Console.WriteLine(line);
}

return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
