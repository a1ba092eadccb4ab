/*
 * Checks that the text sets are complete, fit the places they are shown in and can be drawn with
 * the shipped font. Three tests take their texts from ScreenTextWalk.Walk, which plays through the
 * screens in one language and returns each text with its rectangle and font size; a null language
 * gives the written texts. Sizes are computed from TrueTypeMetrics and TextLayout, not from a
 * rendered picture, and layout.Update must run for a text before its lines are measured. The other
 * tests read the sets directly. The two fitting tests over the walk collect their failures and
 * assert at the end, so one run lists them together.
 */
using System.Text;
using Grainbridge.Desktop.Rendering;
using Grainbridge.Engine.Interface;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Texts;

public class TextSetTests
{
    /// <summary>
    /// Three portrait sizes of the same 9:16 shape at different scales, then two landscape ones.
    /// </summary>
    private static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (360, 640), (720, 1280), (1280, 1024), (1920, 1080)];

    /// <summary>What a player's or a service's data shows, the same in any language: names and the leaderboard's id.</summary>
    private static bool IsData(string key) => key.Contains("Player", StringComparison.Ordinal) && key.Contains("LeaderboardRow", StringComparison.Ordinal)
        || key.EndsWith("LeaderboardName", StringComparison.Ordinal);

    /// <summary>
    /// A coarse lower bound, not a test for one script: kana, Hangul, full-width forms and
    /// surrogate halves pass it too.
    /// </summary>
    private static bool IsChinese(char c) => c >= '\u2E80';

    [Fact]
    public void EveryTextOfEveryScreenIsTranslated()
    {
        var english = ScreenTextWalk.Walk(GameLanguage.English);
        var chinese = ScreenTextWalk.Walk(GameLanguage.Chinese);

        // Comes first because the lookup by key below would throw if the two walks had met
        // different texts.
        Assert.Equal(english.Keys.Order(), chinese.Keys.Order());
        // Texts without a letter, such as a bare number, may be equal in both languages, and so
        // may names and the leaderboard's id.
        var untranslated = english.Values
            .Where(t => !IsData(t.Key) && t.Value.Any(char.IsLetter) && chinese[t.Key].Value == t.Value)
            .Select(t => $"{t.Key} '{t.Value}'");
        Assert.Empty(untranslated);
        // The opposite direction: a Chinese text left in the English walk is reported even if the
        // Chinese walk shows something else there.
        Assert.Empty(english.Values.Where(t => t.Value.Any(IsChinese)).Select(t => $"{t.Key} '{t.Value}'"));
        // The walk reaches the texts that are composed while playing, not only the built ones.
        Assert.Contains(english.Values, t => t.Key.EndsWith("/txtHightScore", StringComparison.Ordinal) && t.Value.StartsWith("Best: ", StringComparison.Ordinal));
        Assert.Contains(chinese.Values, t => t.Key.StartsWith("break:", StringComparison.Ordinal) && t.Value == "广告将在 2 秒后开始");
        Assert.Contains(chinese.Values, t => t.Key.StartsWith("scores:", StringComparison.Ordinal) && t.Value == "玩家");
        Assert.Contains(chinese.Values, t => t.Key.StartsWith("boot: BootCanvas/", StringComparison.Ordinal) && t.Value == "加载中");
    }

    [Theory]
    [InlineData(GameLanguage.English)]
    [InlineData(GameLanguage.Chinese)]
    [InlineData(null)]
    public void EveryTextFitsItsPlaceAtEveryWindowSize(GameLanguage? language)
    {
        var metrics = TrueTypeMetrics.Shipped;
        var screen = new ScreenInfo();
        var layout = new TextLayout();
        var overflowing = new List<string>();

        foreach (var text in ScreenTextWalk.Walk(language).Values.Where(t => t.Value.Length > 0))
        {
            foreach (var (width, height) in WindowSizes)
            {
                screen.Resize(width, height);
                var box = LayoutMapping.ToWindow(text.Rect, screen);
                // The walk gives sizes in layout units, so the font size is scaled to the window
                // just as LayoutMapping maps the box.
                float size = text.FontSize * screen.Scale;
                layout.Update(text.Value, metrics);
                float widest = Enumerable.Range(0, layout.LineCount).Max(i => layout.LineWidth(i, size, metrics));
                // The first line takes one font size and each further line adds one line spacing:
                // three lines at size 20 are 20 + 40 × LineSpacing tall.
                float tall = size + (layout.LineCount - 1) * size * TextDrawer.LineSpacing;
                // One pixel of overflow is allowed in each direction.
                if (widest > box.Width + 1 || tall > box.Height + 1)
                {
                    // Cuts the moment off the key, "boot: BootCanvas/..." becoming
                    // "BootCanvas/...", so that Distinct can merge the same overflow met at
                    // several moments.
                    overflowing.Add($"{text.Key[(text.Key.IndexOf(':') + 2)..]} '{text.Value}' at {width}x{height}: {widest:0.#}x{tall:0.#} px in {box.Width:0.#}x{box.Height:0.#}");
                    // One report per text is enough, so the smaller problem list names only the
                    // first window size that fails.
                    break;
                }
            }
        }

        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing.Distinct()));
    }

    [Theory]
    [InlineData(GameLanguage.English)]
    [InlineData(GameLanguage.Chinese)]
    public void EveryStorageNoticeFitsOnOneRowOfEitherBand(GameLanguage language)
    {
        var set = language.Texts();
        string[] reasons = [set.DiskFull, set.DatabaseReadOnly, set.DatabaseHeld, set.DiskError];
        // Seven messages: each of the four reasons between the prefix and the ending, as the
        // player reads it, and the three progress notices on their own.
        var messages = reasons.Select(r => set.NotSavingPrefix + r + set.NotSavingEnd).Concat([set.ProgressRestored, set.ProgressPartlyRestored, set.ProgressLost]);
        var metrics = TrueTypeMetrics.Shipped;
        var layout = new TextLayout();

        foreach (var band in new[] { NoticePlacement.OverBoardFoot, NoticePlacement.AboveBanner })
        {
            foreach (string message in messages)
            {
                // Drawn at a whole pixel size, inset from the band's left by a fifth of it (the desktop's immediate labels).
                int size = (int)StorageNotice.FontSize(message, band);
                layout.Update(message, metrics);
                // The left inset uses up part of the band: at size 20 a fifth is 4, so the text
                // may be at most the band's width less 4.
                Assert.True(layout.LineWidth(0, size, metrics) + size * GuiDrawer.Margin <= band.Width, $"'{message}' at {size} is wider than {band.Width}");
            }
        }
    }

    [Theory]
    [InlineData(GameLanguage.English)]
    [InlineData(GameLanguage.Chinese)]
    [InlineData(null)]
    public void EveryButtonHoldsItsCaptionAndIconSideBySide(GameLanguage? language)
    {
        var metrics = TrueTypeMetrics.Shipped;
        var layout = new TextLayout();
        var misplaced = new List<string>();

        foreach (var text in ScreenTextWalk.Walk(language).Values.Where(t => t is { Button: not null, Value.Length: > 0 }))
        {
            layout.Update(text.Value, metrics);
            float width = layout.LineWidth(0, text.FontSize, metrics);
            // The caption is taken as centred on its rectangle: with its centre at 200 and a width
            // of 80 it runs from 160 to 240. All values here stay in layout units, so no window
            // size is involved.
            float left = text.Rect.Center.X - width / 2;
            float right = left + width;
            var button = text.Button!.Value;
            bool inside = left >= button.X && right <= button.Right;
            // A button without an icon passes. Otherwise the icon must start inside the button and
            // end no further right than the caption's left edge.
            bool clearOfIcon = text.Icon is not { } icon || (icon.X >= button.X && icon.Right <= left);
            if (!inside || !clearOfIcon)
            {
                misplaced.Add($"{text.Key[(text.Key.IndexOf(':') + 2)..]} '{text.Value}': text {left:0.#}..{right:0.#}, icon {text.Icon?.X:0.#}..{text.Icon?.Right:0.#}, button {button.X:0.#}..{button.Right:0.#}");
            }
        }

        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced.Distinct()));
    }

    [Fact]
    public void TheShippedFontDrawsEveryCharacterOfBothSetsAndTheCharsetLoadsThemAll()
    {
        string charset = File.ReadAllText(Path.Combine(FontCoverage.DefaultDirectory, FontCoverage.OwnCharset));
        // Runes keep a character made of two surrogates whole. The filter drops the space and the
        // control characters below it, including the \0 found in some Chinese texts, which need no
        // glyph.
        var needed = new[] { EnglishTexts.Set, ChineseTexts.Set, GameTexts.Written }
            .SelectMany(AllTexts)
            .SelectMany(t => t.EnumerateRunes())
            .Where(r => r.Value > ' ')
            .Distinct()
            .ToList();

        // Proves that the collection really holds the sets' characters; with an empty one the two
        // checks below would pass without testing anything.
        Assert.Contains(needed, r => r.Value == '设');
        Assert.Empty(needed.Where(r => !charset.EnumerateRunes().Contains(r)).Select(r => r.ToString()));
        Assert.Empty(needed.Where(r => !TrueTypeMetrics.Shipped.Draws(r.Value)).Select(r => r.ToString()));
    }

    [Fact]
    public void NoTextOfEitherSetIsLeftEmpty()
    {
        // The rank column's sign and the English countdown's ending are the only texts that may be short or empty.
        foreach (var set in new[] { EnglishTexts.Set, ChineseTexts.Set })
        {
            // Reflection brings a newly added string property under the check by itself. The \0 is
            // removed first because it isn't white space, and a text made of nothing else would
            // otherwise count as filled.
            var empty = typeof(TextSet).GetProperties()
                .Where(p => p.PropertyType == typeof(string) && p.Name != nameof(TextSet.AdvertStartsInAfter))
                .Where(p => string.IsNullOrWhiteSpace(((string)p.GetValue(set)!).Replace("\0", "")))
                .Select(p => p.Name);
            Assert.Empty(empty);
            // The names are a list, which the string filter above passes over. Stage goals index
            // into it, with 5 the highest index used in the goal tests.
            Assert.Equal(6, set.ColourNames.Count);
        }
    }

    /// <summary>Every string of a set, the colour names included.</summary>
    private static IEnumerable<string> AllTexts(TextSet set) =>
        typeof(TextSet).GetProperties().Where(p => p.PropertyType == typeof(string)).Select(p => (string)p.GetValue(set)!).Concat(set.ColourNames);
}
