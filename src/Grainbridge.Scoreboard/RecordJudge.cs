using Grainbridge.Records;

namespace Grainbridge.Scoreboard;

/// <summary>
/// Reads a posted record and replays it on the board alone before its score may rank. Reading refuses
/// what is not a record of this board at this score: not base64, too long, not a record, of another
/// board, or posted with a score other than its own. The replay refuses a record of other rules, one
/// whose final score its inputs do not reach, or whose checksums do not match the board's.
/// </summary>
internal static class RecordJudge
{
    /// <summary>The largest body a post may have: the largest record in base64 and the rest of the JSON.</summary>
    public const int MaxBodyBytes = ((GameRecord.MaxBytes + 2) / 3 * 4) + 1024;

    public const long MaxScore = 1L << 53;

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

        // A sorted set's scores are doubles: whole numbers are exact up to 2^53.
        if (record.Score is < 0 or > MaxScore)
        {
            return Refused(StatusCodes.Status422UnprocessableEntity, $"the record's score {record.Score} is outside 0 to {MaxScore}");
        }

        if (record.LeaderboardId != board)
        {
            return Refused(StatusCodes.Status422UnprocessableEntity, $"the record was played for the board {record.LeaderboardId}, not {board}");
        }

        if (record.Score != score)
        {
            return Refused(StatusCodes.Status422UnprocessableEntity, $"the score posted, {score}, is not the record's final score, {record.Score}");
        }

        return new Reading(record, bytes, null, StatusCodes.Status200OK);
    }

    /// <summary>Null when the replay bears the record out; else why not.</summary>
    public static string? Replay(GameRecord record) => RecordVerifier.Verify(record).Refusal;

    private static Reading Refused(int status, string reason) => new(null, null, reason, status);
}
