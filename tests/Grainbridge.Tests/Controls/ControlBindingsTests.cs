/*
 * Checks the table that maps each game action to one key and one gamepad button, and the rules for
 * changing it. A choice is bound, swapped with the action that holds the key or button, or
 * refused, and each outcome carries a sentence that the bindings also keep in Word. Other tests
 * look up what a physical key or button sends to the game, let a waiting action take the next
 * input offered, and restore the defaults. Whole tables are compared as one string through Table,
 * so an unwanted change to another action shows up too.
 */
using Grainbridge.Controls;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Tests.Controls;

public class ControlBindingsTests
{
    /// <summary>Every action's key then button, "MoveLeft=Left/DpadLeft ...", for comparing whole tables.</summary>
    private static string Table(ControlBindings b) =>
        string.Join(" ", GameActions.All.Select(a => $"{a}={b.KeyOf(a)}/{b.ButtonOf(a)}"));

    /// <summary>
    /// Has to match the output of Table exactly, including the order of GameActions.All. Expected
    /// tables are made from it with Replace, and a pattern that is not found would leave the string
    /// unchanged without any error.
    /// </summary>
    private const string Defaults = "MoveLeft=Left/DpadLeft MoveRight=Right/DpadRight Turn=Space/A DropFaster=Down/DpadDown Pause=Escape/B";

    /// <summary>
    /// Each row holds a description, the choice to make, the expected result, its sentence and the
    /// table afterwards. Refused rows expect the plain defaults. The patterns name the action as
    /// well, since replacing "Left" alone would also alter MoveLeft and DpadLeft.
    /// </summary>
    public static TheoryData<string, Func<ControlBindings, BindOutcome>, BindResult, string, string> Choices => new()
    {
        { "a free key", b => b.BindKey(GameAction.MoveLeft, BoundKey.A), BindResult.Bound, "Move left: A", Defaults.Replace("MoveLeft=Left", "MoveLeft=A") },
        { "another action's key swaps", b => b.BindKey(GameAction.MoveLeft, BoundKey.Space), BindResult.Swapped, "Swapped: Move left is Space, Turn is Left", Defaults.Replace("MoveLeft=Left", "MoveLeft=Space").Replace("Turn=Space", "Turn=Left") },
        { "its own key again", b => b.BindKey(GameAction.Turn, BoundKey.Space), BindResult.Bound, "Turn: Space", Defaults },
        { "Enter is the menus'", b => b.BindKey(GameAction.Turn, BoundKey.Enter), BindResult.Refused, "Refused: Enter is kept for the menus", Defaults },
        { "Escape only pauses", b => b.BindKey(GameAction.Turn, BoundKey.Escape), BindResult.Refused, "Refused: Esc is kept for the menus", Defaults },
        { "a swap may not hand out Escape", b => b.BindKey(GameAction.Pause, BoundKey.Space), BindResult.Refused, "Refused: Space belongs to Turn, which cannot take Esc", Defaults },
        { "a free button", b => b.BindButton(GameAction.Turn, PadButton.X), BindResult.Bound, "Turn: X", Defaults.Replace("Turn=Space/A", "Turn=Space/X") },
        { "another action's button swaps", b => b.BindButton(GameAction.MoveLeft, PadButton.A), BindResult.Swapped, "Swapped: Move left is A, Turn is D-pad left", Defaults.Replace("MoveLeft=Left/DpadLeft", "MoveLeft=Left/A").Replace("Turn=Space/A", "Turn=Space/DpadLeft") },
        { "B only backs out", b => b.BindButton(GameAction.DropFaster, PadButton.B), BindResult.Refused, "Refused: B is kept for the menus", Defaults },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void AChoiceIsBoundSwappedOrRefusedWithItsWord(string why, Func<ControlBindings, BindOutcome> choose, BindResult result, string word, string table)
    {
        var bindings = new ControlBindings();
        int changes = 0;
        bindings.Changed += () => changes++;

        var outcome = choose(bindings);

        // Uses Assert.True instead of Assert.Equal so that a failure prints the row's description.
        Assert.True(result == outcome.Result, why);
        Assert.Equal(word, outcome.Word);
        Assert.Equal(word, bindings.Word);
        Assert.Equal(table, Table(bindings));
        // A swap touches two actions but raises Changed once. Binding Turn to the Space it already
        // has also raises it once, although the table stays the same; a refusal raises nothing.
        Assert.Equal(result == BindResult.Refused ? 0 : 1, changes);
    }

    /// <summary>After Left is moved to A and Turn to W: what each key sends.</summary>
    [Theory]
    [InlineData(BoundKey.A, Key.Left)]
    [InlineData(BoundKey.W, Key.Space)]
    [InlineData(BoundKey.Left, Key.Left)]
    [InlineData(BoundKey.Space, Key.None)]
    [InlineData(BoundKey.Up, Key.Up)]
    [InlineData(BoundKey.Enter, Key.Enter)]
    [InlineData(BoundKey.KpEnter, Key.Enter)]
    [InlineData(BoundKey.Escape, Key.Escape)]
    [InlineData(BoundKey.F11, Key.F11)]
    [InlineData(BoundKey.Q, Key.None)]
    public void ABoundKeySendsItsActionAndAFreedOneKeepsOnlyItsMenuMeaning(BoundKey key, Key expected)
    {
        var bindings = new ControlBindings();
        bindings.BindKey(GameAction.MoveLeft, BoundKey.A);
        bindings.BindKey(GameAction.Turn, BoundKey.W);

        // Left still sends Left after MoveLeft has gone to A, because the menus need it, while the
        // freed Space sends nothing. W sends Space, the game key for Turn, and Q, bound to no
        // action, sends None.
        Assert.Equal(expected, bindings.GameKeyFor(key));
    }

    /// <summary>
    /// The first expected key comes from the bindings, the second is for the menus. A loses Turn to
    /// X, so its first key is None, but it still gives the menus Enter. DpadLeft goes on sending
    /// Left after MoveLeft has moved to RightBumper, and Y sends Space although this test does not
    /// bind it.
    /// </summary>
    [Theory]
    [InlineData(PadButton.X, Key.Space, Key.None)]
    [InlineData(PadButton.A, Key.None, Key.Enter)]
    [InlineData(PadButton.Y, Key.Space, Key.None)]
    [InlineData(PadButton.B, Key.Escape, Key.None)]
    [InlineData(PadButton.RightBumper, Key.Left, Key.None)]
    [InlineData(PadButton.DpadLeft, Key.Left, Key.None)]
    [InlineData(PadButton.Start, Key.None, Key.None)]
    public void AButtonSendsItsActionAndTheMenusKeepAAndB(PadButton button, Key bound, Key menu)
    {
        var bindings = new ControlBindings();
        bindings.BindButton(GameAction.Turn, PadButton.X);
        bindings.BindButton(GameAction.MoveLeft, PadButton.RightBumper);

        Assert.Equal((bound, menu), bindings.GameKeysFor(button));
    }

    [Fact]
    public void AWaitTakesTheNextKeyOrButtonEscapeOrBCancelsAndARefusalKeepsWaiting()
    {
        var bindings = new ControlBindings();
        // With no action waiting, an offered key is not consumed: the result is null and the table
        // stays as it was.
        Assert.Null(bindings.Offer(BoundKey.A));

        bindings.WaitFor(GameAction.Turn);
        // A refused key leaves the wait open, so the button offered next still goes to Turn
        // without another WaitFor.
        Assert.Equal(BindResult.Refused, bindings.Offer(BoundKey.Tab)!.Value.Result);
        Assert.Equal(GameAction.Turn, bindings.Waiting);
        Assert.Equal(BindResult.Bound, bindings.Offer(PadButton.X)!.Value.Result);
        Assert.Null(bindings.Waiting);

        bindings.WaitFor(GameAction.MoveRight);
        Assert.Equal(BindResult.Cancelled, bindings.Offer(BoundKey.Escape)!.Value.Result);
        // Cancelling ends the wait, so it has to be started again before each of the next two
        // offers.
        bindings.WaitFor(GameAction.MoveRight);
        Assert.Equal(BindResult.Cancelled, bindings.Offer(PadButton.B)!.Value.Result);
        bindings.WaitFor(GameAction.MoveRight);
        Assert.Equal(BindResult.Bound, bindings.Offer(BoundKey.D)!.Value.Result);

        // Only the two completed waits have left a mark; the refusal and both cancellations
        // changed nothing.
        Assert.Equal(Defaults.Replace("Turn=Space/A", "Turn=Space/X").Replace("MoveRight=Right", "MoveRight=D"), Table(bindings));
        Assert.Equal("Cancelled: nothing changed", new ControlBindings().CancelWait().Word);
    }

    [Fact]
    public void ResetGivesEveryActionItsDefaultsAndEndsAWait()
    {
        var bindings = new ControlBindings();
        bindings.BindKey(GameAction.DropFaster, BoundKey.S);
        bindings.BindButton(GameAction.Pause, PadButton.Start);
        // The wait is left open on purpose, so that the reset has one to end.
        bindings.WaitFor(GameAction.Turn);

        bindings.ResetToDefaults();

        Assert.Equal(Defaults, Table(bindings));
        Assert.Null(bindings.Waiting);
        Assert.Equal("Defaults restored", bindings.Word);
    }
}
