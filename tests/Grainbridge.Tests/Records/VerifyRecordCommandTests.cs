/*
 * Runs the desktop program's record check in process and compares its output and exit code for
 * good, altered and unreadable input. Each case turns the shared played record into bytes, or into
 * a missing path or a directory, and passes the path to Program.Run with captured writers. Exit
 * codes 0 and 1 are verdicts and go to the output; 2 means nothing could be checked and goes to
 * the error writer alone.
 */
using Grainbridge.Desktop;
using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Records;

/// <summary><c>--verify-record FILE</c> from the command line: what it prints and its exit code.</summary>
public class VerifyRecordCommandTests(PlayedRecords played) : IClassFixture<PlayedRecords>
{
    [Theory]
    [InlineData("played", 0, "verified")]
    [InlineData("raised score", 1, "refused: the score claimed, {score+1}, is not what the game reaches, {score}")]
    [InlineData("edited", 1, "refused: the board differs from the record at board frame 600")]
    [InlineData("garbage", 2, "not a game record this game reads: bad magic: not a game record.")]
    [InlineData("cut", 2, "not a game record this game reads: truncated: the record ends inside a checksum.")]
    [InlineData("missing", 2, "no such file.")]
    [InlineData("directory", 2, "a directory, not a file.")]
    public void ItPrintsWhatTheRecordReachesAndExitsWithItsVerdict(string file, int exitCode, string line)
    {
        using var dir = new TempDirectory();
        var record = played.First;
        string path = dir.File("game.record");
        // The fixture's record is shared between cases, so they alter copies made with "with".
        // Flipping the lowest seed bit leaves the old checksums in place, so the replayed board no
        // longer matches them. Null covers both "missing" and "directory", which are told apart
        // below.
        byte[]? bytes = file switch
        {
            "played" => record.ToBytes(),
            "raised score" => (record with { Score = record.Score + 1 }).ToBytes(),
            "edited" => (record with { Seed = record.Seed ^ 1 }).ToBytes(),
            "garbage" => "not a record\n"u8.ToArray(),
            "cut" => record.ToBytes()[..^1],
            _ => null,
        };
        if (bytes != null)
        {
            File.WriteAllBytes(path, bytes);
        }
        else if (file == "directory")
        {
            Directory.CreateDirectory(path);
        }

        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(["--verify-record", path], output, error);

        Assert.Equal(exitCode, code);
        // Attribute arguments must be constants, so the score is filled in here: for a score of
        // 480, {score+1} becomes 481 and {score} becomes 480.
        string expected = line.Replace("{score+1}", $"{record.Score + 1}").Replace("{score}", $"{record.Score}");
        if (exitCode == 2)
        {
            Assert.Equal($"--verify-record: {path}: {expected}", error.ToString().TrimEnd());
            Assert.Empty(output.ToString());
            return;
        }

        var lines = output.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.Equal(expected, lines[^1]);
        // Raising the claimed score leaves the seed and inputs alone, so that case reaches the
        // true score and matches every checksum, just as the good record does. For the edited seed
        // the score reached is not predicted, and only the wording is checked.
        Assert.StartsWith(exitCode == 0 || file == "raised score" ? $"score reached: {record.Score} (the record claims " : "score reached: ", lines[0]);
        Assert.Equal(
            exitCode == 0 || file == "raised score" ? $"checksums: all {record.Checksums.Count} matched ({record.Frames} board frames)" : "checksums: the board differs from board frame 600 on",
            lines[1]);
        Assert.Empty(error.ToString());
    }
}
