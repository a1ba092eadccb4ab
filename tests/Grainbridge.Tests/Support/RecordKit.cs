using Grainbridge.Ports;
using Grainbridge.Records;

namespace Grainbridge.Tests.Support;

/// <summary>
/// Real classic games played headless with scripted input (<see cref="RecordPlayer"/>), each to its
/// loss, and the records the game posted with their scores.
/// </summary>
public static class RecordKit
{
    /// <summary>The record of the first classic game of a session started from <paramref name="seed"/>.</summary>
    public static GameRecord Play(int seed = 3, int player = 7) => PlaySession(seed, 1, player)[0];

    /// <summary>The records of the first <paramref name="games"/> classic games of one session, each game continued from the lose panel.</summary>
    public static IReadOnlyList<GameRecord> PlaySession(int seed, int games, int player = 7, bool careful = false)
    {
        var catcher = new RecordCatcher();
        using var game = TestGame.Boot(seed, services: context => new PlatformServices { Leaderboard = catcher.On(context) });
        game.Step();
        CanvasManager.Instance!.BtnTapToPlay();
        var steering = new RecordPlayer(game.Host, player, careful);
        for (int played = 0; played < games; played++)
        {
            if (played > 0)
            {
                ContinueAfterLoss(game);
            }

            PlayToLoss(game, steering);
        }

        game.Step();
        return catcher.Reports.Select(r => r.Record ?? throw new InvalidOperationException($"The score {r.Score} came without a record.")).ToList();
    }

    /// <summary>Steers the game in play until it is lost and the lose panel shows.</summary>
    public static void PlayToLoss(TestGame game, RecordPlayer steering)
    {
        var panel = CanvasManager.Instance!.LoseManager!;
        bool ended = game.Host.StepUntil(() =>
        {
            steering.BeforeFrame();
            return !PlayerController.IsPlay && panel.ActiveSelf;
        }, maxFrames: 200_000);
        if (!ended)
        {
            throw new InvalidOperationException("The game did not end.");
        }

        steering.LetGo();
    }

    /// <summary>The lose panel's continue button, once its content shows.</summary>
    private static void ContinueAfterLoss(TestGame game)
    {
        var panel = CanvasManager.Instance!.LoseManager!;
        game.Host.StepUntil(() => panel.ActiveSelf, maxFrames: 1000);
        game.Step(240);
        panel.GetComponent<LoseManager>()!.BtnContine();
        if (!game.Host.StepUntil(() => PlayerController.IsPlay && !panel.ActiveInHierarchy, maxFrames: 2000))
        {
            throw new InvalidOperationException("The next game did not start.");
        }
    }
}
