using System.Globalization;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>
/// The bridge search on boards built against it, each timed side by side with the plain search on
/// the same board in this process. Before every search, of either kind, the lowest grain of column 0
/// is erased and drawn again, so the board is the same but has changed since the last search, which
/// therefore runs in full (a search over a board unchanged since it found nothing is skipped).
/// </summary>
internal static class SearchScenarios
{
    /// <summary>Board name, its picture and whether a bridge stands on it.</summary>
    public static readonly (string Name, Func<string> Board, bool Bridge)[] Boards =
    [
        (Scenarios.SearchWorst, () => PerfBoards.WorstSearch(), false),
        (Scenarios.SearchStripes, PerfBoards.Stripes, false),
        (Scenarios.SearchSerpentine, () => PerfBoards.Serpentine(bridge: false), false),
        (Scenarios.SearchSerpentineFound, () => PerfBoards.Serpentine(bridge: true), true),
        (Scenarios.SearchChecker, () => PerfBoards.Checker(bridge: false), false),
        (Scenarios.SearchCheckerFound, () => PerfBoards.Checker(bridge: true), true),
        (Scenarios.SearchGiant, PerfBoards.Giant, false),
        (Scenarios.SearchRandom6, () => PerfBoards.Random6(seed: 6), false),
        (Scenarios.SearchDiagonal, PerfBoards.Diagonal, false),
    ];

    public static IEnumerable<string> Run(Func<string, bool> selected)
    {
        foreach (var (name, board, bridge) in Boards)
        {
            if (!selected(name))
            {
                continue;
            }

            using var game = BenchGame.Boot(board());
            game.RemoveBlock();
            var literal = new LiteralBridgeSearch();
            bool fast = game.Board.CheckClearPixel();
            bool plain = literal.Run(game.Board);
            if (fast != bridge || plain != bridge)
            {
                throw new InvalidOperationException($"{name}: expected bridge={bridge}, the search says {fast}, the plain search {plain}");
            }

            var (game1, plain1) = SideBySide.Measure(
                () =>
                {
                    game.TouchStart();
                    game.Board.CheckClearPixel();
                },
                () =>
                {
                    game.TouchStart();
                    literal.Run(game.Board);
                });
            yield return FigureLines.Line(name, game1);
            yield return FigureLines.Line(name + "_literal", plain1);
            yield return string.Create(CultureInfo.InvariantCulture, $"ratio {name}={plain1.MedianUs / game1.MedianUs:0.0#}");
        }
    }
}
