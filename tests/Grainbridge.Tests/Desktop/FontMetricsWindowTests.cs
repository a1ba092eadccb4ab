/*
 * Opens a hidden raylib window, loads the game's font into it and compares each printable charset
 * character's advance with the one read from the font file's tables. It needs a display and is
 * skipped without one.
 */
using Grainbridge.Desktop.Platform;
using Grainbridge.Desktop.Rendering;
using Grainbridge.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Tests.Desktop;

/// <summary>The text fit tests measure with the font file's own tables: the window's font must advance exactly so.</summary>
[Collection(DesktopWindowCollection.Name)]
public class FontMetricsWindowTests
{
    [SkippableFact]
    public void TheWindowsFontAdvancesEveryCharacterAsTheFontFileSays()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "No X11 or Wayland display: run the tests under xvfb-run to load the window's font.");
        SetConfigFlags(ConfigFlags.HiddenWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(64, 64, "font metrics");
        try
        {
            // Declared inside the try block so that the font is disposed before the finally block
            // closes the window it was loaded under.
            using var font = GameFont.Load(FontCoverage.DefaultDirectory, TextWriter.Null, _ => { });
            string charset = File.ReadAllText(Path.Combine(FontCoverage.DefaultDirectory, FontCoverage.OwnCharset));
            var file = TrueTypeMetrics.Shipped;

            // Spaces, line breaks and other control characters in the charset file are left out of
            // the comparison.
            var differing = charset.EnumerateRunes().Where(r => r.Value > ' ')
                .Where(r => font.Advance(r.Value) != file.Advance(r.Value))
                .Select(r => $"{r} {font.Advance(r.Value)} != {file.Advance(r.Value)}");

            Assert.Equal(file.BaseSize, font.BaseSize);
            Assert.Empty(differing);
            Assert.True(font.Advance('设') > font.Advance('i'), "the Chinese glyphs are loaded");
        }
        finally
        {
            CloseWindow();
        }
    }
}
