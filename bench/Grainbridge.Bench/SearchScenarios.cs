using System.Globalization;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Bench;

/// <summary>
/// The bridge search on boards built against it, each timed side by side in this process with its
/// two yardsticks on the same board: the literal search (a map refill and a depth-first search per
/// start) and the good plain one (a flood fill with a visit stamp that stops at the right wall and
/// skips starts already flooded). Before every search, of any kind, the lowest grain of column 0 is
/// erased and drawn again, so the board is the same but has changed since the last search, which
/// therefore runs in full (a search over a board unchanged since it found nothing is skipped).
/// </summary>
internal static class SearchScenarios
{
    public static IEnumerable<string> Run(Func<string, bool> selected, bool quick)
    {
        foreach (var (name, board, bridge) in PerfBoards.SearchBoards)
        {
            if (!selected(name))
            {
                continue;
            }

            using var game = BenchGame.Boot(board());
            game.RemoveBlock();
            var literal = new LiteralBridgeSearch();
            var plain = new PlainBridgeSearch();
            bool fast = game.Board.CheckClearPixel();
            bool byLiteral = literal.Run(game.Board);
            bool byPlain = plain.Run(game.Board);
            if (fast != bridge || byLiteral != bridge || byPlain != bridge)
            {
                throw new InvalidOperationException($"{name}: expected bridge={bridge}, the search says {fast}, the literal search {byLiteral}, the plain search {byPlain}");
            }

            var figures = SideBySide.Measure(
                quick ? 5 : 41,
                () =>
                {
                    game.TouchStart();
                    game.Board.CheckClearPixel();
                },
                () =>
                {
                    game.TouchStart();
                    literal.Run(game.Board);
                },
                () =>
                {
                    game.TouchStart();
                    plain.Run(game.Board);
                });
            var (searched, byLiteralFigure, byPlainFigure) = (figures[0], figures[1], figures[2]);
            yield return FigureLines.Line(name, searched);
            yield return FigureLines.Line(name + "_literal", byLiteralFigure);
            yield return FigureLines.Line(name + "_plain", byPlainFigure);
            yield return string.Create(CultureInfo.InvariantCulture, $"ratio {name}={byLiteralFigure.MedianUs / searched.MedianUs:0.0#}");
            yield return string.Create(CultureInfo.InvariantCulture, $"ratio_plain {name}={byPlainFigure.MedianUs / searched.MedianUs:0.0#}");
        }
    }
}
