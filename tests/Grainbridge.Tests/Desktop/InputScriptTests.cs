/*
 * Pins down the text format of input scripts, one event a line made of a frame number, an event
 * name and its arguments, by passing lines to InputScript.Parse and checking what comes back.
 * Accepted lines are compared as whole ScriptEvent values, so the fields an event does not use
 * must hold None or zero. Malformed lines must raise InputScriptException with the file name, the
 * line number counted from 1 and a reason. The missing-file case alone goes through
 * InputScript.Load; the others hand their lines over in memory.
 */
using System.Numerics;
using Grainbridge.Controls;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine.Inputs;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Desktop;

public class InputScriptTests
{
    /// <summary>
    /// Besides the event kinds, the rows cover names in any letter case, tabs and runs of spaces
    /// between fields, a trailing comment, and fractional and negative coordinates. Frame
    /// 99999999999 is beyond the range of int, so frames must be read as long.
    /// </summary>
    [Theory]
    [InlineData("1 key-down Space", 1, ScriptEventKind.KeyDown, Key.Space, 0, 0)]
    [InlineData("7 key-up left", 7, ScriptEventKind.KeyUp, Key.Left, 0, 0)]
    [InlineData("  3\tKEY-DOWN   escape  ", 3, ScriptEventKind.KeyDown, Key.Escape, 0, 0)]
    [InlineData("10 pointer-down 270 480", 10, ScriptEventKind.PointerDown, Key.None, 270, 480)]
    [InlineData("11 pointer-move 12.5 -3", 11, ScriptEventKind.PointerMove, Key.None, 12.5f, -3)]
    [InlineData("12 pointer-up 540 960 # lift at the corner", 12, ScriptEventKind.PointerUp, Key.None, 540, 960)]
    [InlineData("99999999999 key-down F11", 99999999999, ScriptEventKind.KeyDown, Key.F11, 0, 0)]
    public void ReadsEachKindOfLine(string line, long frame, ScriptEventKind kind, Key key, float x, float y)
    {
        var script = InputScript.Parse("taps.txt", [line]);

        Assert.Equal([new ScriptEvent(frame, kind, key, new Vector2(x, y))], script.Events);
    }

    /// <summary>What a waiting row of the controls screen took, named as the stored bindings name keys and buttons.</summary>
    [Theory]
    [InlineData("5 bind-key A", 5, BoundKey.A, PadButton.None)]
    [InlineData("6 BIND-KEY kp5", 6, BoundKey.Kp5, PadButton.None)]
    [InlineData("7 bind-key LeftShift # the row took the shift key", 7, BoundKey.LeftShift, PadButton.None)]
    [InlineData("8 bind-button DpadLeft", 8, BoundKey.None, PadButton.DpadLeft)]
    [InlineData("9 bind-button b", 9, BoundKey.None, PadButton.B)]
    public void ReadsTheKeyOrButtonAWaitingRowTook(string line, long frame, BoundKey key, PadButton button)
    {
        var script = InputScript.Parse("rebind.txt", [line]);

        // A row fills just one of the key and button columns, and the filled one decides the
        // expected kind. The steering key stays None and the position zero, because a binding
        // event carries neither.
        var kind = key != BoundKey.None ? ScriptEventKind.BindKey : ScriptEventKind.BindButton;
        Assert.Equal([new ScriptEvent(frame, kind, Key.None, Vector2.Zero, key, button)], script.Events);
    }

    /// <summary>
    /// Several rows hold text that a plain .NET parse would let through: Enum parsing takes numbers
    /// such as '18' and '5', float parsing takes 'NaN' and turns '1e999' into infinity, and with
    /// thousands separators allowed '10,5' reads as 105. Each reason is only a fragment of the
    /// expected message.
    /// </summary>
    [Theory]
    [InlineData("0 key-down Space", "'0' is not a frame number")]
    [InlineData("-4 key-down Space", "'-4' is not a frame number")]
    [InlineData("x key-down Space", "'x' is not a frame number")]
    [InlineData("1.5 key-down Space", "'1.5' is not a frame number")]
    [InlineData("5", "an event")]
    [InlineData("5 key-press Space", "unknown event 'key-press'")]
    [InlineData("5 key-down", "key-down takes a key name")]
    [InlineData("5 key-down Space Left", "key-down takes a key name")]
    [InlineData("5 key-down Shift", "unknown key 'Shift'")]
    [InlineData("5 key-down None", "unknown key 'None'")]
    [InlineData("5 key-down Count", "unknown key 'Count'")]
    [InlineData("5 pointer-down 10", "pointer-down takes x and y")]
    [InlineData("5 pointer-up 10 20 30", "pointer-up takes x and y")]
    [InlineData("5 pointer-move ten 20", "'ten' is not a coordinate")]
    [InlineData("5 pointer-move 10 NaN", "'NaN' is not a coordinate")]
    [InlineData("5 pointer-move 10 1e999", "'1e999' is not a coordinate")]
    [InlineData("5 pointer-move 10,5 20", "'10,5' is not a coordinate")]
    [InlineData("5 bind-key", "bind-key takes a keyboard key name")]
    [InlineData("5 bind-key A B", "bind-key takes a keyboard key name")]
    [InlineData("5 bind-key Shift", "unknown keyboard key 'Shift' (expected a name as --list-keys prints it")]
    [InlineData("5 bind-key None", "unknown keyboard key 'None'")]
    [InlineData("5 bind-key 18", "unknown keyboard key '18'")]
    [InlineData("5 bind-button", "bind-button takes a gamepad button name")]
    [InlineData("5 bind-button Z", "unknown gamepad button 'Z' (expected one of DpadLeft, DpadRight")]
    [InlineData("5 bind-button None", "unknown gamepad button 'None'")]
    [InlineData("5 bind-button 5", "unknown gamepad button '5'")]
    public void RejectsAMalformedLineNamingFileAndLine(string badLine, string reason)
    {
        // The bad line comes fourth, after a comment and a blank line, so number 4 is right only
        // if skipped lines are counted too. Its frame 5 fits between 2 and 9, which keeps frame
        // order from being the cause of the failure.
        string[] lines = ["# a tap", "", "2 pointer-down 1 1", badLine, "9 pointer-up 1 1"];

        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("taps.txt", lines));

        Assert.Equal(4, e.LineNumber);
        Assert.StartsWith("taps.txt:4: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void FramesMayRepeatButNeverGoBack()
    {
        var ok = InputScript.Parse("s.txt", ["3 key-down Left", "3 key-down Right", "4 key-up Left"]);
        Assert.Equal([3L, 3L, 4L], ok.Events.Select(e => e.Frame));

        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("s.txt", ["3 key-down Left", "# later", "2 key-up Left"]));
        Assert.StartsWith("s.txt:3: ", e.Message);
        Assert.Contains("frame 2 comes after frame 3", e.Message);
    }

    [Fact]
    public void CommentsAndBlankLinesAreNoEvents()
    {
        // A '#' ends the line's content even inside a word, so 'Tab#no' must give the key Tab and
        // not an unknown key.
        var script = InputScript.Parse("s.txt", ["# header", "   ", "\t# indented comment", "4 key-down Tab#no space before the comment"]);

        Assert.Equal([new ScriptEvent(4, ScriptEventKind.KeyDown, Key.Tab, Vector2.Zero)], script.Events);
    }

    [Fact]
    public void LoadingAMissingFileNamesTheFile()
    {
        using var dir = new TempDirectory();
        string path = dir.File("missing.txt");

        // Assert.Throws wants this exact type, so a FileNotFoundException escaping from Load would
        // fail the test.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        // The whole message is compared: no line was read, so no line number follows the path.
        Assert.Equal($"{path}: no such file", e.Message);
    }
}
