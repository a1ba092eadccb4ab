/*
 * Times two searches over the one board that setup loads and strips of its falling block: the
 * game's CheckClearPixel and LiteralBridgeSearch, so both figures come from the same sand.
 */
using BenchmarkDotNet.Attributes;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>The bridge search on its worst board, the game's and the plain one side by side.</summary>
[MemoryDiagnoser]
public class BridgeSearchBenchmarks
{
    private BenchGame _game = null!;
    private LiteralBridgeSearch _literal = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.Boot(PerfBoards.WorstSearch());
        _game.RemoveBlock();
        _literal = new LiteralBridgeSearch();
        // Both searches must return false here: a bridge reported by either one aborts setup, so
        // neither benchmark is timed on a board where a search succeeds.
        if (_game.Board.CheckClearPixel() || _literal.Run(_game.Board))
        {
            throw new InvalidOperationException("the worst search board must hold no bridge");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = Scenarios.SearchWorst)]
    public bool Search() => _game.Board.CheckClearPixel();

    [Benchmark(Description = Scenarios.SearchWorstLiteral)]
    public bool LiteralSearch() => _literal.Run(_game.Board);
}
