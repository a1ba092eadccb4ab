/*
 * Runs --language through DesktopCommandLine.Parse: zh and en reach the options as a GameLanguage,
 * leaving the option out gives null, and a refused value gives no options, exit code 2 and a
 * one-line error.
 */
using Grainbridge.Desktop.Options;

namespace Grainbridge.Tests.Desktop;

public class LanguageOptionTests
{
    [Theory]
    [InlineData("fr")]
    [InlineData("ZH")]
    [InlineData("zh_CN")]
    [InlineData("")]
    [InlineData("en\u001b[2J")]
    public void AnUnknownLanguageIsOneMessageNamingTheChoicesWithExitCode2(string value)
    {
        var outcome = new DesktopCommandLine().Parse(["--language", value]);

        Assert.Equal((null, 2), (outcome.Options, outcome.ExitCode));
        Assert.StartsWith("--language: '", outcome.Error);
        Assert.EndsWith("' is not a language of the game; give zh or en.", outcome.Error);
        Assert.DoesNotContain('\n', outcome.Error);
        // The message quotes the given value, so a raw escape character in it could otherwise act
        // on the terminal that prints the error.
        Assert.DoesNotContain('\u001b', outcome.Error);
    }

    [Theory]
    [InlineData(new[] { "--language", "zh" }, GameLanguage.Chinese)]
    [InlineData(new[] { "--language", "en" }, GameLanguage.English)]
    [InlineData(new string[0], null)]
    public void AGivenLanguageArrivesInTheOptions(string[] args, GameLanguage? expected)
    {
        var options = Assert.IsType<DesktopOptions>(new DesktopCommandLine().Parse([.. args, "--data-dir", Path.GetTempPath()]).Options);

        Assert.Equal(expected, options.Language);
    }
}
