/*
 * Runs the controls screen inside a booted game, from opening it and choosing a row to the effect
 * on play, hints, storage and the command-line listing. Taps and menu keys go through TestGame,
 * while keys meant for binding go through PhysicalKeys, which translates them with the bindings in
 * force. The bindings are reached through the static ControlsStore.InForce, so tests can read or
 * change the table the screen shows. Several tests restart the game to see what the next boot
 * reads from storage.
 */
using Grainbridge.Controls;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Storage;
using Grainbridge.Services.Controls;
using Grainbridge.Tests.Screens;
using Grainbridge.Tests.Support;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Controls;

public class ControlsScreenTests
{
    /// <summary>
    /// The leftmost x of the current block's sand grains, used to see whether a key press really
    /// moved the block.
    /// </summary>
    private static int MinX() => Controller.bolbs.sandPixels.Min(g => g.x);

    private static string Shown(TestGame game, string label) => game.Get<Text>(label).Value;

    /// <summary>A game in play with its settings open, then the controls screen opened from them.</summary>
    private static TestGame ControlsOverSettings()
    {
        var game = BootPlaying();
        game.Press(Key.Escape);
        Assert.True(game.Shown("Setting"));
        game.Tap("BtnSettingControls");
        Assert.True(game.Shown("Controls"));
        return game;
    }

    [Fact]
    public void AKeyChosenOnTheScreenSteersTheBlockIsStoredAndStillSteersAfterARestart()
    {
        var first = ControlsOverSettings();
        var keys = new PhysicalKeys(first);
        first.Tap("ControlsRowMoveLeft");
        Assert.Equal(ControlsScreen.WaitingMark, Shown(first, "ControlsKeyMoveLeft"));

        keys.Tap(BoundKey.A);
        // The waiting row takes the key, so no game key may come out of it; otherwise choosing a
        // key would also steer the game.
        Assert.Empty(keys.LastPressed);
        Assert.Equal("A", Shown(first, "ControlsKeyMoveLeft"));
        Assert.Equal("Move left: A", Shown(first, "ControlsWord"));

        // Escape closes the controls, then the settings beneath: the board is held until both are gone.
        first.Press(Key.Escape);
        Assert.False(first.Shown("Controls"));
        Assert.True(first.Shown("Setting"));
        first.Press(Key.Escape);
        Assert.False(first.Shown("Setting"));

        // A known shape is put in place before the press, so the position after one move left can
        // be compared with a fixed number. The same is done after the restart, and both must give
        // 30.
        ReplaceBlockWithShape(0);
        keys.Tap(BoundKey.A);
        Assert.Equal([Key.Left], keys.LastPressed);
        Assert.Equal(30, MinX());

        using var again = first.Restart();
        again.Step();
        // The new boot has only the stored value to go by, so finding A here shows that the choice
        // was saved without a separate save step in the test.
        Assert.Equal(BoundKey.A, ControlsStore.InForce.KeyOf(GameAction.MoveLeft));
        Assert.Equal("A/Right move   Space turns   Down drops", Shown(again, "KeysHint"));
        again.Tap("BtnClassic");
        CanvasManager.Instance!.BtnTapToPlay();
        again.Step();
        ReplaceBlockWithShape(0);
        // A new PhysicalKeys is needed: it takes its game and ControlsStore.InForce when it is
        // constructed, so the earlier one still belongs to the first game.
        new PhysicalKeys(again).Tap(BoundKey.A);
        Assert.Equal(30, MinX());
    }

    /// <summary>What a key pressed for a waiting row does, as the screen shows it.</summary>
    [Theory]
    [InlineData("ControlsRowMoveLeft", BoundKey.Space, "Swapped: Move left is Space, Turn is Left", "ControlsKeyTurn", "Left")]
    [InlineData("ControlsRowTurn", BoundKey.Enter, "Refused: Enter is kept for the menus", "ControlsKeyTurn", ControlsScreen.WaitingMark)]
    [InlineData("ControlsRowTurn", BoundKey.Escape, "Cancelled: nothing changed", "ControlsKeyTurn", "Space")]
    [InlineData("ControlsRowDropFaster", BoundKey.S, "Drop faster: S", "ControlsKeyDropFaster", "S")]
    public void TheScreenSaysWhetherAKeyWasBoundSwappedRefusedOrTheWaitCancelled(string row, BoundKey key, string word, string label, string labelShows)
    {
        using var game = ControlsOverSettings();
        game.Tap(row);

        new PhysicalKeys(game).Tap(key);

        Assert.Equal(word, Shown(game, "ControlsWord"));
        // In the swap case the label belongs to Turn, not to the tapped row, to show that the
        // other side of the swap is redrawn as well. After a refusal the row still shows the
        // waiting mark.
        Assert.Equal(labelShows, Shown(game, label));
        Assert.True(game.Shown("Controls"), "a key taken by a wait closed the screen");
    }

    /// <summary>The keys alone reach CONTROLS on the menu and on the settings panel, and Enter then chooses a row.</summary>
    [Theory]
    [InlineData(false, "BtnMenuControls")]
    [InlineData(true, "BtnSettingControls")]
    public void TabReachesTheControlsButtonAndEnterOpensTheScreenOnItsFirstRow(bool fromSettings, string button)
    {
        using var game = ScreenGame.LaterLaunch();
        if (fromSettings)
        {
            game.Tap("BtnMenuSetting");
        }

        var navigator = game.Get<MenuNavigator>("MenuNavigator");
        // Stops as soon as the wanted button is selected. The limit of 12 tabs turns an
        // unreachable button into a failed assertion instead of an endless loop.
        for (int tab = 0; tab < 12 && navigator.Selected?.GameObject.Name != button; tab++)
        {
            game.Press(Key.Tab);
        }

        game.Press(Key.Enter);
        Assert.True(game.Shown("Controls"));
        // The first Enter opened the screen; this one goes to the row selected on opening, which
        // must be MoveLeft.
        game.Press(Key.Enter);

        Assert.Equal(GameAction.MoveLeft, ControlsStore.InForce.Waiting);
    }

    [Fact]
    public void EscapeGivesUpAWaitFirstThenClosesAndNothingOfTheScreenStaysPressable()
    {
        using var game = ScreenGame.LaterLaunch();
        game.Tap("BtnMenuControls");
        Assert.True(ScreenStack.Instance!.HoldsBoard());
        Assert.Equal("controls", ScreenStack.Instance.TakesTheKeys().Modal?.Name);
        game.Tap("ControlsRowPause");

        // This Escape is used up by the waiting row and leaves the screen open; only the next one
        // closes it. It is also not taken as a new key for Pause.
        game.Press(Key.Escape);
        Assert.True(game.Shown("Controls"));
        Assert.Null(ControlsStore.InForce.Waiting);
        game.Press(Key.Escape);
        Assert.False(game.Shown("Controls"));

        // Remembered after closing, so that the taps below can be shown to have no effect: no wait
        // means the row did not react, and an equal version means the reset did not run.
        var version = ControlsStore.InForce.Version;
        game.Tap("ControlsRowTurn");
        game.Tap("BtnControlsReset");
        Assert.Null(ControlsStore.InForce.Waiting);
        Assert.Equal(version, ControlsStore.InForce.Version);
    }

    [Fact]
    public void KeysAndButtonsMovedOnTheScreenAreWhatTheHintsAndTheListingName()
    {
        using var game = ScreenGame.LaterLaunch();
        game.Tap("BtnMenuControls");
        var bindings = ControlsStore.InForce;
        // The bindings are changed directly and not by tapping rows; one step is then enough for
        // the open screen to show the new names.
        bindings.BindKey(GameAction.Turn, BoundKey.W);
        bindings.BindKey(GameAction.Pause, BoundKey.P);
        bindings.BindButton(GameAction.DropFaster, PadButton.RightTrigger);
        game.Step();
        Assert.Equal("RT", Shown(game, "ControlsButtonDropFaster"));
        game.Tap("BtnControlsClose");

        Assert.Equal("Left/Right move   W turns   Down drops", Shown(game, "KeysHint"));
        // Escape is named beside P because it keeps its menu meaning even when Pause is bound to
        // another key.
        Assert.Equal("Enter selects   P/Esc pauses", Shown(game, "MenuKeysHint"));
        game.Tap("BtnClassic");
        Assert.True(game.Shown("TapKeys"));
        Assert.Equal("or press Enter   P/Esc: settings", Shown(game, "TapKeys"));
        // The listing is given only the data directory, not the running game, so the changes have
        // to be saved first.
        game.Runtime.Settings.Save();
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, ControlsList.Print(game.DataDirectory, output, error));
        Assert.Equal("", error.ToString());
        // Only the first five lines, one per action, are compared; whatever the listing prints
        // after them is left open.
        Assert.Equal(
            [
                "MoveLeft    keyboard Left          gamepad DpadLeft",
                "MoveRight   keyboard Right         gamepad DpadRight",
                "Turn        keyboard W             gamepad A",
                "DropFaster  keyboard Down          gamepad RightTrigger",
                "Pause       keyboard P             gamepad B",
            ],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(5));
    }

    /// <summary>A stored text (null: a number stored under the key) and what the next boot makes of it.</summary>
    [Theory]
    [InlineData("MoveLeft=Nonsense,DpadLeft;Turn=W,X;Jump=J,Y", BoundKey.W, PadButton.X, 2)]
    [InlineData(null, BoundKey.Space, PadButton.A, 1)]
    public void ADamagedStoredBindingFallsBackToItsDefaultWithOneLogLineAndTheRestIsKept(string? stored, BoundKey turnKey, PadButton turnButton, int logLines)
    {
        var first = TestGame.Boot();
        first.Step();
        if (stored == null)
        {
            // Stores a number where text is expected. The whole value is unusable, so all bindings
            // checked below are defaults and one line is logged.
            Prefs.SetInt(KeySave.Controls, 5);
        }
        else
        {
            Prefs.SetString(KeySave.Controls, stored);
        }

        // The damaged value is written by a running game, and only the next boot reads it. In the
        // text case MoveLeft and the unknown Jump cost one log line each, while Turn=W,X is kept.
        using var game = first.Restart();
        game.Step();

        var bindings = ControlsStore.InForce;
        Assert.Equal((BoundKey.Left, PadButton.DpadLeft), (bindings.KeyOf(GameAction.MoveLeft), bindings.ButtonOf(GameAction.MoveLeft)));
        Assert.Equal((turnKey, turnButton), (bindings.KeyOf(GameAction.Turn), bindings.ButtonOf(GameAction.Turn)));
        Assert.Equal(logLines, game.Runtime.Log.Lines.Count(l => l.Text.StartsWith("Stored controls: ", StringComparison.Ordinal)));
        Assert.Equal($"Left/Right move   {KeyNames.KeyName(turnKey)} turns   Down drops", Shown(game, "KeysHint"));
    }

    [Fact]
    public void TheListingSaysWhatADamagedStoredBindingFallsBackFrom()
    {
        var first = TestGame.Boot();
        first.Step();
        Prefs.SetString(KeySave.Controls, "MoveLeft=Nonsense,DpadLeft");
        using var game = first.Restart();
        var output = new StringWriter();
        var error = new StringWriter();

        // A damaged entry does not make the listing fail: the exit code is 0, the complaint goes
        // to the error writer and the default is listed as usual.
        Assert.Equal(0, ControlsList.Print(game.DataDirectory, output, error));

        Assert.Contains("\"MoveLeft=Nonsense,DpadLeft\" cannot be read", error.ToString());
        Assert.StartsWith("MoveLeft    keyboard Left ", output.ToString());
    }
}
