/*
 * Boots headless games and checks what the board's Recorder keeps of them: which frames count,
 * when a lost game is handed out, which mode is recorded and what recording allocates. Where a
 * finished game matters, a RecordCatcher stands in as the leaderboard service and collects the
 * reports. Each test boots its own game and steps it once before tapping to play.
 */
using Grainbridge.Ports;
using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Records;

/// <summary>Writing a game down as the board plays it.</summary>
public class GameRecorderTests
{
    /// <summary>
    /// A game paused behind the settings panel for a while: the frames it is held do not count, so the
    /// record is as long as the frames of play and still verifies.
    /// </summary>
    [Fact]
    public void FramesInWhichThePanelHoldsTheBoardAreNoBoardFrames()
    {
        const int Held = 500;
        var catcher = new RecordCatcher();
        using var game = TestGame.Boot(seed: 4, services: context => new PlatformServices { Leaderboard = catcher.On(context) });
        game.Step();
        var canvas = CanvasManager.Instance!;
        canvas.BtnTapToPlay();
        var steering = new RecordPlayer(game.Host, seed: 2);
        int engineFrames = 0;
        for (; engineFrames < 300; engineFrames++)
        {
            steering.BeforeFrame();
            game.Step();
        }

        steering.LetGo();
        canvas.PauseForLostFocus();
        var recorder = PlayerController.Instance!.Recorder;
        int before = recorder.Frame;
        game.Step(Held);
        Assert.Equal(before, recorder.Frame);
        canvas.Setting!.GetComponent<SettingManager>()!.BtnClose();
        // Play goes on only once the pause flag is cleared and the panel has gone; closing it may
        // take some frames.
        game.Host.StepUntil(() => !PlayerController.IsPause && !canvas.Setting.ActiveInHierarchy, maxFrames: 1000);
        RecordKit.PlayToLoss(game, steering);
        game.Step();

        var record = Assert.Single(catcher.Reports).Record!;
        // The engine clock also ran through the held frames. With 2000 engine frames the record
        // must stay below 1500, which it would overshoot if the pause had been counted.
        Assert.True(record.Frames >= 300 && record.Frames < game.Runtime.Clock.FrameCount - Held, $"{record.Frames} board frames of {game.Runtime.Clock.FrameCount}");
        Assert.True(RecordVerifier.Verify(record).Verified);
    }

    [Fact]
    public void ALostGameIsHandedOutOnceAndAChallengeIsNotWrittenDown()
    {
        var catcher = new RecordCatcher();
        using var game = TestGame.Boot(seed: 5, services: context => new PlatformServices { Leaderboard = catcher.On(context) });
        game.Step();
        CanvasManager.Instance!.BtnTapToPlay();
        RecordKit.PlayToLoss(game, new RecordPlayer(game.Host, seed: 3));
        game.Step();
        var recorder = PlayerController.Instance!.Recorder;

        Assert.NotNull(Assert.Single(catcher.Reports).Record);
        // The report has already taken the lost game, so asking the recorder again gives null.
        Assert.Null(recorder.TakeLostGame(GameManager.TotalCheckPoint, "again"));

        // The mode is set before the level is loaded and the board reset, so that the new game
        // starts as a challenge.
        GameManager.IsMoveChallenger = true;
        GameManager.Instance!.LoadLevel();
        PlayerController.Instance.OnReset();
        game.Step(10);
        Assert.False(recorder.Recording);
    }

    [Fact]
    public void WritingDownInputsAndFramesAllocatesNothing()
    {
        using var game = TestGame.Boot(seed: 6);
        game.Step();
        CanvasManager.Instance!.BtnTapToPlay();
        game.Step();
        var recorder = PlayerController.Instance!.Recorder;
        Assert.True(recorder.Recording);

        // The counter covers this thread alone, and the asserts stay outside the measured stretch
        // because they may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // Drives the recorder directly, without stepping the game, so the engine's own allocations
        // stay out of the count. Storage for 12,000 inputs must exist beforehand, since growing a
        // list here would break the zero.
        for (int frame = 0; frame < 6_000; frame++)
        {
            recorder.BeginFrame();
            recorder.Add(BoardInput.LeftKey);
            recorder.Add(BoardInput.TouchMoved, position: new(frame, 2));
            recorder.EndFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        // One checksum falls due every 600 frames, so 6,000 frames give 10.
        Assert.Equal(10, recorder.Checksums.Count);
        Assert.Equal(12_000, recorder.Inputs.Count);
    }
}
