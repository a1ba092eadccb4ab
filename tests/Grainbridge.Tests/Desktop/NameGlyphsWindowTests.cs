using System.Text.RegularExpressions;
using Grainbridge.Desktop.Platform;
using Grainbridge.Engine.Storage;
using Grainbridge.Scenes;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

/// <summary>Players' names on the leaderboard screen of the built game, in a real window.</summary>
[Collection(DesktopWindowCollection.Name)]
public partial class NameGlyphsWindowTests
{
    private const string NoDisplay = "No X11 or Wayland display: run the tests under xvfb-run to include the desktop window.";

    // Launch, tap to play, pause, HOME, then the menu's SCORES button.
    private static readonly string[] OpenScores =
    [
        "200 pointer-down 270 480", "202 pointer-up 270 480", "400 pointer-down 500 40", "402 pointer-up 500 40",
        "600 pointer-down 270 782", "602 pointer-up 270 782", "800 pointer-down 367 762", "802 pointer-up 367 762",
    ];

    /// <summary>
    /// Every character of the names that a shipped font carries is loaded and drawn from it, beyond the
    /// game's own texts (Greek, Cyrillic and Chinese ones, and Latin beyond Latin-1); a character none
    /// carries, in a name stored from elsewhere, is drawn as a box, said once.
    /// </summary>
    [SkippableFact]
    public void TheLeaderboardDrawsEveryCharacterAFontCarriesAndABoxForTheRest()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
        using var dir = new TempDirectory();
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        var day = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        using (var connection = GameDatabase.Open(GameDatabase.PathIn(data), prepare: LeaderboardStore.CreateTables))
        {
            var store = new LeaderboardStore(connection);
            store.Record(PersistentObjectsBuilder.ClassicLeaderboardId, "Zoë Ωμέγα Жук 名前", 900, day);
            store.Record(PersistentObjectsBuilder.ClassicLeaderboardId, "Łukasz 김민준", 700, day);
            store.Record(PersistentObjectsBuilder.ClassicLeaderboardId, "Sam 😀", 400, day);
        }

        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{ "inter_ad_on_off": false, "break_inter_ad_on_off": false }""");
        string script = dir.File("open-scores.txt");
        File.WriteAllLines(script, OpenScores);

        var (exitCode, _, error) = DesktopProcess.Run(new Dictionary<string, string>(), "--data-dir", data, "--script", script, "--frames", "1000");

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        var log = File.ReadAllLines(Path.Combine(data, "grainbridge.log"));
        var loaded = log.Select(l => Loaded().Match(l)).Where(m => m.Success).SelectMany(m => m.Groups[1].Value.EnumerateRunes()).Select(r => r.ToString());
        var boxed = log.Select(l => Boxed().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value);
        Assert.Equal("ΩμέγαЖук名前Ł김민준".EnumerateRunes().Select(r => r.ToString()).Order(), loaded.Order());
        Assert.Equal(["😀 (U+1F600)"], boxed);
    }

    [GeneratedRegex(@"Font: \d+ character\(s\) loaded from Grainbridge\w+-Regular\.ttf in [\d.]+ ms: (.+)$")]
    private static partial Regex Loaded();

    [GeneratedRegex(@"No font of the game carries (.+): it is drawn as a box\.$")]
    private static partial Regex Boxed();
}
