using System.Numerics;

namespace Grainbridge.Records;

/// <summary>
/// Everything needed to play one finished classic game again on the board alone, and what it claims
/// to have reached: the rules it was played under, the leaderboard it was posted to, its own seed,
/// the stored settings that change play, what the board carried into it from the session (a touch, the
/// settling count), every input that
/// reached the board numbered by board frames, how many board frames it lasted, its final score, and
/// the board's checksum after every <see cref="ChecksumEvery"/>-th board frame before its last.
/// <see cref="ToBytes"/> and <see cref="Parse"/> give and read its compact binary form (see
/// <see cref="GameRecordFormat"/>); a record is immutable once made.
/// </summary>
public sealed record GameRecord
{
    /// <summary>The version of the board's rules that this game writes; a change to what the board does with an input or a seed moves it on.</summary>
    public const int CurrentRulesVersion = 1;

    /// <summary>The largest record read: about ten hours of steady steering.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The longest game read, in board frames (ten hours at 120 frames a second).</summary>
    public const int MaxFrames = 10 * 3600 * 120;

    /// <summary>Longest leaderboard id and setting key, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 128;

    public const int ChecksumEvery = 600;

    public required int RulesVersion { get; init; }

    public required string LeaderboardId { get; init; }

    public required int Seed { get; init; }

    /// <summary>The stored settings that change play, as they stood when the game began.</summary>
    public required IReadOnlyList<KeyValuePair<string, int>> Settings { get; init; }

    /// <summary>Where a touch held into the game began, as the board remembers it, and what that touch may still do.</summary>
    public BoardTouch CarriedTouch { get; init; }

    /// <summary>The session's count of settling steps when the game began: it paces the sand's spreading across games.</summary>
    public int CarriedSettling { get; init; }

    /// <summary>In frame order; within a frame, in the order the board took them.</summary>
    public required IReadOnlyList<RecordedInput> Inputs { get; init; }

    /// <summary>The board frames the game lasted: it was lost in the last of them.</summary>
    public required int Frames { get; init; }

    public required long Score { get; init; }

    /// <summary>The board's checksum after board frames <see cref="ChecksumEvery"/>, 2 × <see cref="ChecksumEvery"/>, … before <see cref="Frames"/>.</summary>
    public required IReadOnlyList<ulong> Checksums { get; init; }

    /// <summary>How many checksums a game of <paramref name="frames"/> board frames has.</summary>
    public static int ChecksumsFor(int frames) => frames <= 0 ? 0 : (frames - 1) / ChecksumEvery;

    public byte[] ToBytes() => GameRecordFormat.Write(this);

    /// <summary>Reads a record; anything else is a <see cref="GameRecordException"/> whose message says why.</summary>
    public static GameRecord Parse(ReadOnlySpan<byte> bytes) => GameRecordFormat.Read(bytes);
}

/// <summary>The touch the board remembers: where it last was, whether it may still turn the block when lifted, and whether it may still drop it.</summary>
public readonly record struct BoardTouch(float X, float Y, bool MayTurn, bool MayDrop)
{
    public Vector2 Start => new(X, Y);
}
