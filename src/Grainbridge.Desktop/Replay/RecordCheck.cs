using System.Globalization;
using Grainbridge.Engine.Files;
using Grainbridge.Engine.Logging;
using Grainbridge.Records;

namespace Grainbridge.Desktop.Replay;

/// <summary>
/// <c>--verify-record FILE</c>: reads a game record (a regular file within the record's size limit),
/// replays it on the board alone and prints the score it reaches, whether every checksum matched and,
/// when refused, why. Exit code 0 when it verifies, 1 when it does not, 2 when the file is no record.
/// </summary>
public static class RecordCheck
{
    public const int Verified = 0;
    public const int Refused = 1;
    public const int NotARecord = 2;

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        GameRecord record;
        try
        {
            record = GameRecord.Parse(InputFile.ReadBytes(path, GameRecord.MaxBytes));
        }
        catch (InputFileException e)
        {
            error.WriteLine(PrintableText.Escape($"--verify-record: {path}: {e.Message}."));
            return NotARecord;
        }
        catch (GameRecordException e)
        {
            error.WriteLine(PrintableText.Escape($"--verify-record: {path}: not a game record this game reads: {e.Message}."));
            return NotARecord;
        }

        var verdict = RecordVerifier.Verify(record);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"score reached: {verdict.ScoreReached} (the record claims {record.Score})"));
        output.WriteLine(verdict.ChecksumsMatched
            ? string.Create(CultureInfo.InvariantCulture, $"checksums: all {record.Checksums.Count} matched ({record.Frames} board frames)")
            : string.Create(CultureInfo.InvariantCulture, $"checksums: the board differs from board frame {verdict.FirstDifferingFrame} on"));
        output.WriteLine(verdict.Verified ? "verified" : PrintableText.Escape($"refused: {verdict.Refusal}"));
        return verdict.Verified ? Verified : Refused;
    }
}
