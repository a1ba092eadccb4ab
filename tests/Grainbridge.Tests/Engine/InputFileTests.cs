/*
 * Feeds InputFile special files, links, oversized files, mixed line endings and missing paths, and
 * checks both the kind of problem and the exact message. ReadText and ReadLines enforce the limit
 * they are given, while CheckIfPresent takes none and accepts a path where nothing exists yet.
 */
using Grainbridge.Engine.Files;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

/// <summary>The one reader of the files a person names: regular files only, within a limit counted while reading.</summary>
public class InputFileTests
{
    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void WhatIsNotARegularFileIsRefusedAtOnceEvenThroughALink(string kind)
    {
        using var dir = new TempDirectory();
        // Make creates the special file and returns the refusal text expected for it.
        string reason = SpecialFiles.Make(kind, dir.File("input"));
        File.CreateSymbolicLink(dir.File("link"), dir.File("input"));

        foreach (string path in new[] { dir.File("input"), dir.File("link") })
        {
            // Opening something like a pipe with no writer can block for good, so a time limit
            // turns a hang into a failure.
            var e = SpecialFiles.WithinSeconds(() => Assert.Throws<InputFileException>(() => InputFile.ReadText(path, 1 << 20)));
            Assert.Equal((InputFileProblem.NotAFile, reason), (e.Problem, e.Message));
            Assert.Equal(reason, Assert.Throws<InputFileException>(() => InputFile.CheckIfPresent(path)).Message);
        }
    }

    [Fact]
    public void TheLimitIsCountedWhileReadingNotTakenFromTheFilesSize()
    {
        // The kernel's files say they hold nothing and yet read as many lines.
        string maps = "/proc/self/maps";
        Assert.True(File.Exists(maps) && new FileInfo(maps).Length == 0, "needs Linux's /proc");

        var e = Assert.Throws<InputFileException>(() => InputFile.ReadText(maps, 100));

        Assert.Equal((InputFileProblem.TooLarge, "larger than 100 bytes, the most read from such a file"), (e.Problem, e.Message));
        // The same file reads normally under a 16 MiB limit, so its reported size of zero is no
        // reason for refusal.
        Assert.NotEmpty(InputFile.ReadText(maps, 16 << 20));
    }

    [Fact]
    public void AFileUpToTheLimitIsReadWholeAndOneByteMoreIsRefused()
    {
        using var dir = new TempDirectory();
        string file = dir.File("text");
        File.WriteAllText(file, new string('a', 200_000));

        // Each 'a' is one byte in UTF-8, so characters and bytes agree: a limit of 200,000 is met
        // exactly, and 199,999 is one too few.
        Assert.Equal(200_000, InputFile.ReadText(file, 200_000).Length);
        Assert.Equal(InputFileProblem.TooLarge, Assert.Throws<InputFileException>(() => InputFile.ReadText(file, 199_999)).Problem);
        Assert.Equal("larger than 64 KiB, the most read from such a file", Assert.Throws<InputFileException>(() => InputFile.ReadText(file, 64 << 10)).Message);
    }

    [Fact]
    public void TextIsDecodedAndSplitAsTheFrameworkDoesIt()
    {
        using var dir = new TempDirectory();
        string file = dir.File("lines");
        // A byte order mark, then CRLF, a lone CR and two LFs in a row: five lines, the fourth
        // empty, with the mark left out of the text.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "grün\r\nb\rc\n\nd"u8.ToArray()]);

        Assert.Equal(File.ReadAllLines(file), InputFile.ReadLines(file, 1024));
        Assert.Equal(File.ReadAllText(file), InputFile.ReadText(file, 1024));
    }

    [Fact]
    public void AMissingFileIsSaidAsSuchAndPassesTheCheckForAFileThatMayComeLater()
    {
        using var dir = new TempDirectory();

        // The framework raises different exceptions for a missing file and a missing folder; both
        // must come out as Missing.
        foreach (string path in new[] { dir.File("absent"), Path.Combine(dir.File("absent"), "deeper") })
        {
            var e = Assert.Throws<InputFileException>(() => InputFile.ReadLines(path, 1024));
            Assert.Equal((InputFileProblem.Missing, "no such file"), (e.Problem, e.Message));
            // Returning without an exception is the check here.
            InputFile.CheckIfPresent(path);
        }

        File.WriteAllText(dir.File("present"), "x");
        InputFile.CheckIfPresent(dir.File("present"));
    }
}
