using Grainbridge.Records;

namespace Grainbridge.Scoreboard;

/// <summary>
/// Reads a posted record and replays it on the board alone before its score may rank. Reading refuses
/// what is not a record of this board at this score: not base64, too long, not a record, of another
/// rules version, of another board, or posted with a score other than its own. The replay refuses a
/// record whose final score its inputs do not reach or whose checksums do not match the board's.
/// </summary>
internal static class RecordJudge
{
    /// <summary>The largest body a post may have: the largest record in base64 and the rest of the JSON.</summary>
    public const int MaxBodyBytes = ((GameRecord.MaxBytes + 2) / 3 * 4) + 1024;

    public sealed record Reading(GameRecord? Record, byte[]? Bytes, string? Refusal, int Status);

    public static Reading Read(string board, long score, string encoded)
    {
        if (encoded.Length > (GameRecord.MaxBytes + 2) / 3 * 4)
        {
            return Refused(StatusCodes.Status413PayloadTooLarge, $"the record is larger than {GameRecord.MaxBytes} bytes");
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(encoded);
        }
        catch (FormatException)
        {
            return Refused(StatusCodes.Status400BadRequest, "the record is not base64");
        }

        GameRecord record;
        try
        {
            record = GameRecord.Parse(bytes);
        }
        catch (GameRecordException e)
        {
            return Refused(StatusCodes.Status400BadRequest, $"the record is malformed: {e.Message}");
        }

        if (record.RulesVersion != GameRecord.CurrentRulesVersion)
        {
            return Refused(StatusCodes.Status422UnprocessableEntity, $"the record was played under rules version {record.RulesVersion}; this board ranks version {GameRecord.CurrentRulesVersion} only");
        }

        if (record.BoardId != board)
        {
            return Refused(StatusCodes.Status422UnprocessableEntity, $"the record was played for the board {record.BoardId}, not {board}");
        }

        if (record.FinalScore != score)
        {
            return Refused(StatusCodes.Status422UnprocessableEntity, $"the score posted, {score}, is not the record's final score, {record.FinalScore}");
        }

        return new Reading(record, bytes, null, StatusCodes.Status200OK);
    }

    /// <summary>Null when the replay bears the record out; else why not.</summary>
    public static string? Replay(GameRecord record)
    {
        var verdict = RecordVerifier.Verify(record);
        if (!verdict.ChecksumsMatched)
        {
            return $"the replay does not match the record's checksums: {verdict.Reason}";
        }

        return verdict.ScoreReached < record.FinalScore
            ? $"the record's inputs reach {verdict.ScoreReached}, not the {record.FinalScore} it claims"
            : null;
    }

    private static Reading Refused(int status, string reason) => new(null, null, reason, status);
}
