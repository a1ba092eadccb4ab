using BenchmarkDotNet.Attributes;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>
/// A frame of steady play on a busy board: the block falls through the free rows (it is lifted back
/// up before it could land), the sand at rest takes its spreading step, the search finds no bridge,
/// and the board is shown. Measured as the board's own frame and as a whole engine frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    // The block falls a row every second frame; it is lifted back by as many rows as it fell. Even a
    // block four cells tall stays above the busy board's sand (at most 104 grains high) meanwhile.
    private const int Lift = 20;

    private BenchGame _game = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.BootWithoutBridge(seed => PerfBoards.Busy(seed));
        var board = _game.Board;
        _game.Settle();
        if (board.sandsManager.IsMergeVertical || !board.sandsManager.IsMergeHorizontal)
        {
            throw new InvalidOperationException("the busy board must be at rest");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = Scenarios.FrameBoardRest)]
    public void BoardFrame()
    {
        _game.Board.UpdateBoard();
        KeepBlockFalling();
    }

    [Benchmark(Description = Scenarios.FrameEngineRest)]
    public void EngineFrame()
    {
        _game.Host.Step();
        KeepBlockFalling();
    }

    private void KeepBlockFalling()
    {
        if (++_frames < 2 * Lift)
        {
            return;
        }

        _frames = 0;
        var board = _game.Board;
        board.EraseBlock();
        foreach (var grain in board.bolbs.sandPixels)
        {
            grain.y += Lift;
        }

        board.DrawBlock();
    }
}
