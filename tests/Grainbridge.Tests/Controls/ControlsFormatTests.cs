/*
 * Checks the text form in which control bindings are stored, one "action=key,button" entry per
 * action, separated by semicolons. Format writes a table and Parse reads one back, starting from
 * the defaults and logging a warning for what it has to pass over. The tests compare formatted
 * strings, so each case covers the whole table and not just the entry it changes.
 */
using Grainbridge.Controls;
using Grainbridge.Engine.Logging;

namespace Grainbridge.Tests.Controls;

public class ControlsFormatTests
{
    private const string Defaults = "MoveLeft=Left,DpadLeft;MoveRight=Right,DpadRight;Turn=Space,A;DropFaster=Down,DpadDown;Pause=Escape,B";

    [Fact]
    public void TheStoredFormNamesEveryActionAndReadsBackTheSame()
    {
        var bindings = new ControlBindings();
        Assert.Equal(Defaults, ControlsFormat.Format(bindings));
        bindings.BindKey(GameAction.MoveLeft, BoundKey.A);
        bindings.BindButton(GameAction.Turn, PadButton.LeftTrigger);
        bindings.BindKey(GameAction.Pause, BoundKey.P);
        string stored = ControlsFormat.Format(bindings);
        using var log = new DebugLog();

        // Formats the parsed copy again and compares the texts, so a binding lost on the way in
        // either direction shows up. The empty log proves that nothing fell back to a default.
        Assert.Equal(stored, ControlsFormat.Format(ControlsFormat.Parse(stored, log)));
        Assert.Empty(log.Lines);
    }

    /// <summary>What is read back from a stored value, and how many log lines say what was passed over.</summary>
    [Theory]
    [InlineData("", Defaults, 0)]
    [InlineData("Turn=W,X", "MoveLeft=Left,DpadLeft;MoveRight=Right,DpadRight;Turn=W,X;DropFaster=Down,DpadDown;Pause=Escape,B", 0)]
    [InlineData(" Turn = W , X ;; ", "MoveLeft=Left,DpadLeft;MoveRight=Right,DpadRight;Turn=W,X;DropFaster=Down,DpadDown;Pause=Escape,B", 0)]
    [InlineData("Jump=Q,Y;Turn=W,X", "MoveLeft=Left,DpadLeft;MoveRight=Right,DpadRight;Turn=W,X;DropFaster=Down,DpadDown;Pause=Escape,B", 1)]
    [InlineData("MoveLeft=Nonsense,X;Turn=W,A", "MoveLeft=Left,DpadLeft;MoveRight=Right,DpadRight;Turn=W,A;DropFaster=Down,DpadDown;Pause=Escape,B", 1)]
    [InlineData("MoveLeft=65,2", Defaults, 1)]
    [InlineData("MoveLeft=A", Defaults, 1)]
    [InlineData("MoveLeft=Enter,DpadLeft", Defaults, 1)]
    [InlineData("Turn=W,B", Defaults, 1)]
    [InlineData("MoveLeft=A,X;MoveRight=A,DpadRight", "MoveLeft=A,X;MoveRight=Right,DpadRight;Turn=Space,A;DropFaster=Down,DpadDown;Pause=Escape,B", 1)]
    [InlineData("MoveLeft=Space,DpadLeft", Defaults, 2)]
    [InlineData("0=A,X", Defaults, 1)]
    [InlineData("\u001b[2Jgarbage", Defaults, 1)]
    public void AnUnknownActionIsIgnoredAndADamagedBindingFallsBackToItsDefaultWithOneLogLine(string stored, string expected, int logLines)
    {
        using var log = new DebugLog();

        // One bad half spoils the whole entry: "MoveLeft=Nonsense,X" also drops X and keeps
        // DpadLeft. Numbers do not count as names, so "65,2" and "0=A,X" are passed over. When two
        // entries claim A, the first keeps it and MoveRight returns to Right.
        var bindings = ControlsFormat.Parse(stored, log);

        Assert.Equal(expected, ControlsFormat.Format(bindings));
        Assert.Equal(logLines, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Stored controls: ", StringComparison.Ordinal)));
        // Together with the count above, this proves that the log holds the expected warnings and
        // nothing else.
        Assert.Equal(logLines, log.Lines.Count);
        // The last case stores an escape character, which must not reach the log as it is.
        Assert.DoesNotContain(log.Lines, l => l.Text.Any(char.IsControl));
    }
}
