/*
 * Checks which language the game shows, where that choice is kept, and what the text sets say in
 * it. Most tests boot a TestGame, step it so that the screen's objects exist, then read
 * GameTexts.Language, Prefs and the Text components. Those statics and CanvasManager.Instance are
 * shared state, so a test reads them while the game it means is the one running. A test that needs
 * a stored pick boots a first game on a temporary directory, writes the pick, disposes that game
 * and boots a second one on the same directory. The locale, stage goal and head-up text tests call
 * the engine directly, without a game.
 */
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Screens;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Texts;

public class LanguageTests
{
    /// <summary>
    /// Each row gives the requested language, the stored code, the system's language and the
    /// language expected. In the third row nothing is requested, "zh" is stored and the system is
    /// English, so Chinese is shown. The last two rows have neither a request nor a stored code, so
    /// the system decides.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.Chinese, "en", GameLanguage.English, GameLanguage.Chinese)]
    [InlineData(GameLanguage.English, "zh", GameLanguage.Chinese, GameLanguage.English)]
    [InlineData(null, "zh", GameLanguage.English, GameLanguage.Chinese)]
    [InlineData(null, "en", GameLanguage.Chinese, GameLanguage.English)]
    [InlineData(null, null, GameLanguage.Chinese, GameLanguage.Chinese)]
    [InlineData(null, null, GameLanguage.English, GameLanguage.English)]
    public void TheGivenLanguageWinsAndIsStoredThenTheStoredPickThenTheSystems(GameLanguage? given, string? stored, GameLanguage system, GameLanguage shown)
    {
        // Declared before the games, so it is disposed after them and the directory outlives
        // whatever they hold open in it.
        using var dir = new TempDirectory();
        using (TestGame.Boot(dataDir: dir.Path))
        {
            if (stored != null)
            {
                Prefs.SetString(KeySave.Language, stored);
            }
        }

        using var game = TestGame.Boot(dataDir: dir.Path, language: new LanguageRequest(given, system));
        game.Step();

        Assert.Equal(shown, GameTexts.Language);
        Assert.Equal(shown.Texts().ScoreText(0), CanvasManager.Instance!.txtCountPoints!.Value);
        // A requested language replaces the stored code: the first row starts with "en" stored and
        // ends with Chinese's code. Without a request the stored code stays as it was, and a
        // language taken from the system is not written down as a pick.
        Assert.Equal(given?.Code() ?? stored ?? "", Prefs.GetString(KeySave.Language));
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("")]
    [InlineData("zh\u001b[2J")]
    public void AnUnknownStoredLanguageFallsBackToTheSystemsWithOneLogLine(string stored)
    {
        using var dir = new TempDirectory();
        using (TestGame.Boot(dataDir: dir.Path))
        {
            Prefs.SetString(KeySave.Language, stored);
        }

        // The system is Chinese here, so for the value that starts with "zh" the language alone
        // could not tell a fallback from an accepted code. The log line checked below makes that
        // difference.
        using var game = TestGame.Boot(dataDir: dir.Path, language: new LanguageRequest(null, GameLanguage.Chinese));
        game.Step();

        Assert.Equal(GameLanguage.Chinese, GameTexts.Language);
        // Single fails on no match as well as on two, and returns the one line for the checks
        // after it.
        var line = Assert.Single(game.Runtime.Log.Lines, l => l.Text.Contains("stored language", StringComparison.Ordinal));
        Assert.Contains("the system's language (zh) is shown", line.Text);
        Assert.DoesNotContain('\u001b', line.Text);
    }

    [Fact]
    public void ABootWithoutALanguageKeepsTheWrittenTextsWhateverIsStored()
    {
        using var dir = new TempDirectory();
        using (TestGame.Boot(dataDir: dir.Path))
        {
            Prefs.SetString(KeySave.Language, "en");
        }

        // Without a LanguageRequest no set is put in force, so the stored "en" has no effect. The
        // written texts mix both languages, which is why a Chinese score and an English tap prompt
        // are expected together.
        using var game = TestGame.Boot(dataDir: dir.Path);
        game.Step();

        Assert.Null(GameTexts.Language);
        Assert.Equal("分数:0", CanvasManager.Instance!.txtCountPoints!.Value);
        Assert.Equal("TAP TO PLAY", game.Object("TapText").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The first variable with a value decides, even against the later ones: LC_ALL "en_US.UTF-8"
    /// beats two Chinese values. An empty string counts as not set, so "", "", "zh" gives Chinese.
    /// Region and encoding don't matter, and "C", French or nothing at all gives English.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, "en_GB.UTF-8", GameLanguage.Chinese)]
    [InlineData(null, "zh_TW.UTF-8", "en_US.UTF-8", GameLanguage.Chinese)]
    [InlineData(null, null, "zh_HK", GameLanguage.Chinese)]
    [InlineData("en_US.UTF-8", "zh_CN.UTF-8", "zh_CN.UTF-8", GameLanguage.English)]
    [InlineData("", "", "zh", GameLanguage.Chinese)]
    [InlineData(null, null, "C.UTF-8", GameLanguage.English)]
    [InlineData(null, null, "fr_FR.UTF-8", GameLanguage.English)]
    [InlineData(null, null, null, GameLanguage.English)]
    public void TheSystemLanguageIsTheFirstLocaleSetOfLcAllLcMessagesAndLang(string? lcAll, string? lcMessages, string? lang, GameLanguage expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // The indexer throws for a name that isn't in the dictionary, so the test also fails if
        // FromLocale asks for a fourth variable.
        Assert.Equal(expected, GameLanguages.FromLocale(name => environment[name]));
    }

    [Fact]
    public void ThePlayersPickOnTheSettingsPanelChangesEveryTextAtOnceAndIsKept()
    {
        using var dir = new TempDirectory();
        using var game = TestGame.Boot(dataDir: dir.Path, language: new LanguageRequest(null, GameLanguage.English));
        game.Step();
        game.Tap("PanelTapToPlay");
        game.Tap("BtnSetting");
        game.Step();
        var button = game.Object(Scenes.GameSceneBuilder.LanguageButtonName);
        // Looks the component up on each call, so the same names can be read before and after the
        // switch.
        string Caption(string name) => game.Object(name).GetComponent<Text>()!.Value;
        Assert.Equal(("English", "CLOSE", "Score: 0", "Classic"), (Caption("BtnLanguageCaption"), Caption("BtnCloseCaption"), Caption("txtCountPoints"), Caption("txtIndexLevelInGamePlay")));

        game.Host.Tap(button);
        game.Step();

        // The trailing \0 belongs to the Chinese label and is compared like any other character.
        Assert.Equal(("中文", "关闭", "分数:0", "经典\0"), (Caption("BtnLanguageCaption"), Caption("BtnCloseCaption"), Caption("txtCountPoints"), Caption("txtIndexLevelInGamePlay")));
        Assert.Equal("最 高 分 :0", Caption("txtHightScore"));
        // Built hidden, shown later: the lose panel's texts follow too.
        Assert.Equal("再玩一次", Caption("LoseMainContinueCaption"));
        Assert.Equal("zh", Prefs.GetString(KeySave.Language));

        using var again = game.Restart();
        again.Step();
        Assert.Equal(GameLanguage.Chinese, GameTexts.Language);
        Assert.Equal("点击开始", again.Object("TapText").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void TheLanguageButtonIsReachedWithTheKeysAndEnterPressesIt()
    {
        using var game = TestGame.Boot(language: new LanguageRequest(GameLanguage.Chinese, GameLanguage.English));
        game.Step();
        game.Press(Key.Escape);
        game.Step();
        Assert.True(game.Shown("Setting"));
        var navigator = game.Object("MenuNavigator").GetComponent<MenuNavigator>()!;

        Assert.Equal("BtnClose", navigator.Selected?.GameObject.Name);

        // The order matters: the selection starts on BtnClose, and Down followed by Left brings it
        // to the language button.
        game.Press(Key.Down);
        game.Press(Key.Left);

        Assert.Equal(Scenes.GameSceneBuilder.LanguageButtonName, navigator.Selected?.GameObject.Name);
        game.Press(Key.Enter);

        Assert.Equal(GameLanguage.English, GameTexts.Language);
        // The panel still being open shows that Enter pressed the language button and did not
        // close the settings.
        Assert.True(game.Shown("Setting"));
    }

    /// <summary>
    /// The colour is an index into the set's colour names, and null leaves the colour word out.
    /// countsClears chooses bridges over grains. English uses the singular for 1 only, so 0 gives
    /// "0 yellow grains".
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.Chinese, 12, 0, true, "12 GREEN \u7EBF\0\0")]
    [InlineData(GameLanguage.Chinese, 1, null, true, "1 \u7EBF\0\0")]
    [InlineData(GameLanguage.Chinese, 120, 5, false, "120 PINK SANDS")]
    [InlineData(GameLanguage.Chinese, 7, null, false, "7 SANDS")]
    [InlineData(GameLanguage.English, 2, null, true, "2 bridges")]
    [InlineData(GameLanguage.English, 1, 1, true, "1 blue bridge")]
    [InlineData(GameLanguage.English, 1, null, false, "1 grain")]
    [InlineData(GameLanguage.English, 0, 3, false, "0 yellow grains")]
    public void AStageGoalSaysWhatItCounts(GameLanguage language, int count, int? colour, bool countsClears, string expected) =>
        Assert.Equal(expected, language.Texts().StageGoal(count, colour, countsClears));

    [Fact]
    public void TheChineseSetKeepsTheWrittenHeadUpTextsAndTheTextsWithoutALanguageUseThem()
    {
        // Both sets must give the same strings down to the leading space and the \0 characters, so
        // changing one of these texts in ChineseTexts means changing it in Written too.
        foreach (var set in new[] { ChineseTexts.Set, GameTexts.Written })
        {
            Assert.Equal(" \u5173\0 3", set.LevelLabel(3));
            Assert.Equal("\u7ECF\u5178\0", set.ClassicLabel);
            Assert.Equal("分数:40", set.ScoreText(40));
            Assert.Equal("最 高 分 :90", set.BestScoreText(90));
        }

        Assert.Equal(("Level 3", "Classic", "Score: 40", "Best: 90"), (EnglishTexts.Set.LevelLabel(3), EnglishTexts.Set.ClassicLabel, EnglishTexts.Set.ScoreText(40), EnglishTexts.Set.BestScoreText(90)));
    }

    /// <summary>Every line the engine gives the storage notice is one the sets translate.</summary>
    public static TheoryData<string> EngineNoticeTexts() => new(
        new DatabaseSalvage("aside", 3, true).PlayerMessage,
        new DatabaseSalvage("aside", 3, false).PlayerMessage,
        new DatabaseSalvage("aside", 0, false).PlayerMessage,
        WriteFailures.Reason(new SqliteException("full", 13)),
        WriteFailures.Reason(new SqliteException("read-only", 8)),
        WriteFailures.Reason(new SqliteException("busy", 5)),
        WriteFailures.Reason(new SqliteException("io", 10)));

    [Theory]
    [MemberData(nameof(EngineNoticeTexts))]
    public void TheStorageNoticeShowsTheEnginesLinesInTheLanguageInForce(string english)
    {
        using var game = TestGame.Boot(language: new LanguageRequest(GameLanguage.Chinese, GameLanguage.English));

        string shown = StorageNotice.InLanguage(english);

        // Inequality catches a line that comes back untranslated. The letter check catches one
        // translated only in part, such as a Chinese opening followed by an English reason.
        Assert.NotEqual(english, shown);
        Assert.DoesNotContain(shown, c => char.IsAsciiLetter(c));
    }
}
