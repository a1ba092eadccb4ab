using BenchmarkDotNet.Attributes;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>One settling step over a full board at rest: a spreading step, and a falling step that finds nothing to move.</summary>
[MemoryDiagnoser]
public class SettlingBenchmarks
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.Boot(PerfBoards.Full(seed: 3));
        _game.RemoveBlock();
        _game.Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = Scenarios.SettleSpread)]
    public void Spread() => _game.Board.SetTextureSand();

    [Benchmark(Description = Scenarios.SettleFall)]
    public void Fall()
    {
        _game.Board.sandsManager.IsMergeVertical = true;
        _game.Board.SetTextureSand();
    }
}
