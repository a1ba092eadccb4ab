namespace Grainbridge.Records;

/// <summary>
/// What replaying a record gave: the score the game reached, whether the board matched every checksum
/// of the record, the first board frame at which it did not (null when none differed), and why the
/// record is refused (null when it verifies: the replay reached its score, in its frames, matching
/// every checksum, under this game's rules).
/// </summary>
public sealed record RecordVerdict(long ScoreReached, bool ChecksumsMatched, int? FirstDifferingFrame, string? Refusal)
{
    public bool Verified => Refusal == null;
}
