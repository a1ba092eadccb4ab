using Grainbridge.Tests.Support;
using Xunit.Abstractions;

namespace Grainbridge.Tests.Perf;

/// <summary>
/// A long seeded run of random play in both modes, game after game, holding the board's invariants
/// after every frame. The default size keeps a developer's <c>dotnet test</c> quick; CI sets
/// GRAINBRIDGE_SOAK_FRAMES to 200,000 and runs it in Release.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    private const string FramesVariable = "GRAINBRIDGE_SOAK_FRAMES";
    private const int DefaultFrames = 20_000;

    [Fact]
    public void RandomPlayInBothModesKeepsTheBoardWhole()
    {
        int frames = Frames();
        using var game = TestGame.Boot(seed: 20240);
        game.Step();
        CanvasManager.Instance!.BtnTapToPlay();
        var player = new SoakPlayer(game.Host, seed: 77);
        var invariants = new BoardInvariants();
        int bridges = 0;
        int losses = 0;
        int wins = 0;
        for (long frame = 1; frame <= frames; frame++)
        {
            var board = PlayerController.Instance!;
            player.BeforeFrame(frame);
            var blockBefore = board.bolbs;
            bool playsFully = PlayerController.IsPlay && !PlayerController.IsPause && !board.IsFullSandVertical;
            bool wasFlashing = board.IsFullSandVertical;
            bool lostBefore = CanvasManager.Instance!.LoseManager!.ActiveSelf;
            bool wonBefore = CanvasManager.Instance.WinManager!.ActiveSelf;

            game.Step();

            bridges += !wasFlashing && board.IsFullSandVertical ? 1 : 0;
            losses += !lostBefore && CanvasManager.Instance.LoseManager.ActiveSelf ? 1 : 0;
            wins += !wonBefore && CanvasManager.Instance.WinManager.ActiveSelf ? 1 : 0;
            bool clearOut = ClearOut.Runs(game.Runtime, board);
            invariants.Check(
                frame,
                blockDrawn: playsFully && ReferenceEquals(blockBefore, board.bolbs),
                blockBufferMayBeCleared: wasFlashing && !board.IsFullSandVertical,
                gridShown: PlayerController.IsPlay && !board.IsFullSandVertical && !clearOut);
            player.AfterFrame(frame);
        }

        output.WriteLine($"{frames} frames: {player.ClassicGames} classic and {player.ChallengeGames} challenge games, {bridges} bridges, {losses} lost, {wins} won");

        // The run must have gone through what it is there to try, in about the measure the default
        // seed gives: bridges and their removal, lost and won games and their continuation, both modes.
        Assert.True(bridges >= frames / 50_000, $"only {bridges} bridges in {frames} frames");
        Assert.True(losses >= frames / 10_000, $"only {losses} lost games in {frames} frames");
        // Each won challenge level makes the next one harder, so wins come ever more rarely: their
        // minimum grows by one with each doubling of the run from 100,000 frames.
        int minimumWins = frames < 100_000 ? 0 : 1 + (int)Math.Log2(frames / 100_000.0);
        Assert.True(wins >= minimumWins, $"only {wins} won levels in {frames} frames (at least {minimumWins} expected)");
        int games = frames / 20_000;
        Assert.True(player.ClassicGames >= games && player.ChallengeGames >= games, $"{player.ClassicGames} classic and {player.ChallengeGames} challenge games in {frames} frames");
    }

    private static int Frames()
    {
        string? value = Environment.GetEnvironmentVariable(FramesVariable);
        if (string.IsNullOrWhiteSpace(value))
        {
            return DefaultFrames;
        }

        return int.TryParse(value, out int frames) && frames > 0
            ? frames
            : throw new InvalidOperationException($"{FramesVariable} must be a positive whole number of frames, not '{value}'");
    }
}
