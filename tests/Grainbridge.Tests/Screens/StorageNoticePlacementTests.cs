/*
 * Boots a game on a temporary data directory, brings it to one of four screens, makes the settings
 * database refuse writes, and checks by geometry that the resulting notice stays inside the
 * window, is readable and overlaps none of the named controls. Cases crosses screens with window
 * sizes, Open drives the game to the wanted screen, and WindowRect converts each control's layout
 * rectangle into the window pixels the notice is measured in. The order matters: the window is
 * resized and the controls are confirmed visible before the write fails, and a frame is stepped
 * before the interface is drawn.
 */
using System.Numerics;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Screens;

/// <summary>
/// The line saying progress is not being saved is drawn clear of what the player needs on the screen
/// beneath it: the control pad and the first game's control hint with its "TAP" caption, the menu's
/// and the settings panel's buttons; in the reference window and in windows of other shapes.
/// </summary>
public class StorageNoticePlacementTests
{
    private static readonly string[] PlayingScreen = { "BtnLeft", "BtnRight", "BtnDown", "BtnRotate", "BtnSetting", "Toturial", "TapHint" };

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string screen in new[] { "first game", "tap to play", "menu", "settings" })
        {
            // Four screens by four sizes make 16 cases; 540x960 and 360x640 share one shape at
            // different scales, while the other two are much wider and much taller.
            foreach (var (w, h) in new[] { (540, 960), (900, 600), (600, 1400), (360, 640) })
            {
                data.Add(screen, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheNoticeCoversNoButtonAndNotTheControlHint(string screen, int width, int height)
    {
        // Using declarations are disposed in reverse order, so the game closes before its data
        // directory goes.
        using var dir = new TempDirectory();
        using var game = Open(screen, dir.Path);
        game.Runtime.Screen.Resize(width, height);
        string[] needed = screen switch
        {
            "menu" => new[] { "BtnChallenge", "BtnClassic", "BtnMenuSetting", "BtnLeaderboard" },
            "settings" => new[] { "BtnMusic", "BtnSound", "BtnVirbrate", "BtnClose", "Btn_Home" },
            _ => PlayingScreen,
        };
        // Without this check a control missing from the screen could pass the overlap test for
        // nothing.
        Assert.All(needed, name => Assert.True(game.Shown(name), $"{name} is not on the {screen} screen"));

        // SQLite's query_only refuses writes on this connection, so the next SetInt fails to
        // store; that failure brings up the notice, and the value 7 is not looked at.
        game.Runtime.Settings.Table!.Execute("PRAGMA query_only = ON;");
        game.Runtime.Settings.SetInt(KeySave.MaxPoints, 7);
        game.Step();
        var gui = new ImmediateGui();
        game.Runtime.RunGui(gui);

        var line = Assert.Single(gui.Labels, l => l.Text.StartsWith(StorageNotice.NotSavingPrefix, StringComparison.Ordinal));
        Assert.True(line.X >= 0 && line.Y >= 0 && line.X + line.Width <= width && line.Y + line.Height <= height, $"{line} leaves the {width}x{height} window");
        Assert.True(line.FontSize >= 8, $"font {line.FontSize} is too small to read");
        // Text width is estimated as half the font size per character: 40 characters at size 10
        // need 200 pixels.
        Assert.True(0.5f * line.FontSize * line.Text.Length <= line.Width, $"'{line.Text}' at {line.FontSize} does not fit in {line.Width}");
        Assert.True(1.5f * line.FontSize <= line.Height + 0.5f, $"font {line.FontSize} is taller than its row {line.Height}");
        foreach (string name in needed)
        {
            var (x, y, w, h) = WindowRect(game, game.Object(name));
            // The comparisons are strict, so rectangles that only share an edge do not count as
            // overlapping.
            bool overlaps = line.X < x + w && x < line.X + line.Width && line.Y < y + h && y < line.Y + line.Height;
            Assert.False(overlaps, $"the notice {line} covers {name} ({x}, {y}, {w}, {h}) on the {screen} screen");
        }
    }

    private static TestGame Open(string screen, string dataDir)
    {
        if (screen == "menu")
        {
            // The menu is reached by a second launch on the same data, with OpenModeClassic stored
            // in between.
            var first = TestGame.Boot(dataDir: dataDir);
            Prefs.SetInt(KeySave.OpenModeClassic, 1);
            var later = first.Restart();
            later.Step();
            return later;
        }

        var game = TestGame.Boot(dataDir: dataDir);
        game.Step();
        if (screen != "tap to play")
        {
            game.Tap("PanelTapToPlay");
        }

        if (screen == "settings")
        {
            game.Press(Key.Escape);
        }

        return game;
    }

    /// <summary>An object's rectangle in window pixels, y downwards, through the screen's own mapping.</summary>
    private static (float X, float Y, float W, float H) WindowRect(TestGame game, GameObject o)
    {
        var r = o.WorldRect;
        var screen = game.Runtime.Screen;
        var topLeft = screen.LayoutToScreen(new Vector2(r.X, r.Y));
        var bottomRight = screen.LayoutToScreen(new Vector2(r.Right, r.Bottom));
        // LayoutToScreen yields y upwards, so y is flipped here: in a window 960 high, a top at
        // 900 and a bottom at 850 give Y 60 and height 50.
        return (topLeft.X, screen.Height - topLeft.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
    }
}
