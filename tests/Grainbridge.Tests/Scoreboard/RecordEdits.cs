using Grainbridge.Records;

namespace Grainbridge.Tests.Scoreboard;

/// <summary>A played record with one thing changed, as a forger would change it.</summary>
internal static class RecordEdits
{
    public static GameRecord With(
        this GameRecord record,
        long? score = null,
        int? rulesVersion = null,
        IReadOnlyList<RecordedInput>? inputs = null,
        int? frames = null,
        IReadOnlyList<ulong>? checksums = null) => new()
        {
            RulesVersion = rulesVersion ?? record.RulesVersion,
            LeaderboardId = record.LeaderboardId,
            Seed = record.Seed,
            Settings = record.Settings,
            CarriedTouch = record.CarriedTouch,
            Inputs = inputs ?? record.Inputs,
            Frames = frames ?? record.Frames,
            Score = score ?? record.Score,
            Checksums = checksums ?? record.Checksums,
        };

    /// <summary>The first half of the game, told as if it were the whole: its inputs, frames and checksums cut where the half ends.</summary>
    public static GameRecord Cut(this GameRecord record)
    {
        int frames = record.Frames / 2;
        return record.With(
            inputs: record.Inputs.Where(i => i.Frame <= frames).ToList(),
            frames: frames,
            checksums: record.Checksums.Take(GameRecord.ChecksumsFor(frames)).ToList());
    }

    /// <summary>One steering input of the game turned the other way.</summary>
    public static GameRecord EditedInput(this GameRecord record)
    {
        var inputs = record.Inputs.ToList();
        int at = inputs.FindIndex(i => i.Kind is BoardInput.LeftKey or BoardInput.RightKey or BoardInput.ArrowPressed or BoardInput.TurnKey);
        if (at < 0)
        {
            throw new InvalidOperationException("The played game has no steering input to edit.");
        }

        var input = inputs[at];
        inputs[at] = input.Kind switch
        {
            BoardInput.LeftKey => input with { Kind = BoardInput.RightKey },
            BoardInput.RightKey => input with { Kind = BoardInput.LeftKey },
            BoardInput.ArrowPressed => input with { Value = -input.Value },
            _ => input with { Kind = BoardInput.LeftKey },
        };
        return record.With(inputs: inputs);
    }
}
