using System.Globalization;
using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Scenes;
using Grainbridge.Scenes;

namespace Grainbridge.Records;

/// <summary>
/// Plays a record again on the board alone: an engine with the settings in memory and no host, no
/// window, no audio device and no platform services, holding only the game's rules and the board,
/// stepped once per board frame. The record's buttons are pressed before their frames, its keys and
/// touches handed to the board's seam inside them; the board writes its own record as it plays, whose
/// checksums are compared with the claimed ones. It resets the statics of the engine and the game:
/// <see cref="RecordVerifier"/> runs it in a load context of its own.
/// </summary>
internal static class BoardReplay
{
    private const double FrameSeconds = 1.0 / 120;

    /// <summary>The stored settings that change play, and the only ones a record may carry.</summary>
    private static readonly HashSet<string> PlaySettings = [KeySave.Toturial];

    /// <summary>The verdict as plain values, so that it crosses load contexts: the score reached, every checksum matched, the first differing frame (-1: none), the refusal.</summary>
    public static (long Score, bool Matched, int FirstDiffering, string? Refusal) Run(byte[] bytes)
    {
        GameRecord record;
        try
        {
            record = GameRecord.Parse(bytes);
        }
        catch (GameRecordException e)
        {
            return (0, false, -1, e.Message);
        }

        if (record.RulesVersion != GameRecord.CurrentRulesVersion)
        {
            return (0, false, -1, RecordVerifier.OtherRules(record.RulesVersion));
        }

        if (record.Settings.FirstOrDefault(s => !PlaySettings.Contains(s.Key)) is { Key: string unknown })
        {
            return (0, false, -1, $"malformed: the setting {unknown} does not change play");
        }

        try
        {
            return Play(record);
        }
        catch (Exception e)
        {
            // A record made to break the board must not take its caller down with it.
            return (0, false, -1, $"the replay failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static (long, bool, int, string?) Play(GameRecord record)
    {
        GameBoot.ResetStatics();
        using var runtime = new EngineRuntime(new EngineOptions { Seed = record.Seed });
        foreach (var (key, value) in record.Settings)
        {
            runtime.Settings.SetInt(key, value);
        }

        var rules = new GameObject("GameManager").AddComponent<GameManager>();
        var board = new GameObject("PlayerController").AddComponent<PlayerController>();
        board.colorPixel = Palette.Sand;
        var feed = new RecordFeed(record);
        board.Feed = feed;
        var noInput = new InputSnapshot();
        runtime.Step(FrameSeconds, noInput);
        // Nothing is shown: without its texture the board keeps only its colour buffer, which the checksums read.
        board.sandTexture = null;

        var touch = record.CarriedTouch;
        board.touchStartPos = new System.Numerics.Vector3(touch.X, touch.Y, 0);
        board.isOneTouch = touch.MayTurn;
        board.isBlockDown = touch.MayDrop;
        SandsManager.CountMergeVertical = record.CarriedSettling;
        GameManager.IsMoveChallenger = false;
        rules.LoadLevel();
        board.OnPlay();

        var played = board.Recorder;
        int firstDiffering = -1;
        string? untaken = null;
        int frame = 0;
        while (frame < record.Frames && PlayerController.IsPlay)
        {
            frame++;
            while (feed.TakeButton(frame) is { } button)
            {
                Press(board, button);
            }

            runtime.Step(FrameSeconds, noInput);
            int compared = played.Checksums.Count - 1;
            if (firstDiffering < 0 && compared >= 0 && played.Checksums[compared] != record.Checksums[compared])
            {
                firstDiffering = (compared + 1) * GameRecord.ChecksumEvery;
            }

            if (feed.Pending is { } pending && pending.Frame <= frame)
            {
                untaken = Invariant($"input {feed.PendingIndex + 1} ({pending.Kind} at board frame {pending.Frame}) never reached the board");
                break;
            }
        }

        long score = GameManager.TotalCheckPoint;
        bool lost = !PlayerController.IsPlay;
        bool differed = firstDiffering >= 0;
        if (!differed && played.Checksums.Count < record.Checksums.Count)
        {
            // The replay never got to the record's next checksum: the board it claims there was not reached.
            firstDiffering = (played.Checksums.Count + 1) * GameRecord.ChecksumEvery;
        }

        string? refusal = differed ? Invariant($"the board differs from the record at board frame {firstDiffering}")
            : untaken
            ?? (!lost ? Invariant($"cut short: the game is still in play after the record's {record.Frames} board frames")
            : frame != record.Frames ? Invariant($"the game ends at board frame {frame}, the record says {record.Frames}")
            : score != record.Score ? Invariant($"the score claimed, {record.Score}, is not what the game reaches, {score}")
            : null);
        return (score, firstDiffering < 0, firstDiffering, refusal);
    }

    private static void Press(PlayerController board, RecordedInput button)
    {
        switch (button.Kind)
        {
            case BoardInput.ArrowPressed:
                board.BtnGetArrowLeftAndRight(button.Value);
                break;
            case BoardInput.ArrowReleased:
                board.BtnExitArrowLeftAndRight();
                break;
            case BoardInput.DownPressed:
                board.BtnArrowDown();
                break;
            case BoardInput.DownReleased:
                board.BtnExitArrowDown();
                break;
            default:
                board.BtnRotateBlock();
                break;
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
