/*
 * Checks how GamepadMapping turns the difference between two gamepad states into key presses and
 * releases in an InputLatch. A test passes the state before and the state now to Apply, lets
 * FillStep move the latch's changes into a snapshot, and compares the snapshot's keys as text
 * written by Seen. Which button sends which action's keys comes from ControlBindings, which can
 * also take a button for itself while an action waits for one.
 */
using Grainbridge.Controls;
using Grainbridge.Desktop.Input;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Tests.Desktop;

public class GamepadMappingTests
{
    /// <summary>
    /// The default state has no button down and both stick axes at 0; cases are written as changes
    /// from it.
    /// </summary>
    private static readonly GamepadState Idle = default;

    /// <summary>
    /// Holds unchanged bindings. xUnit makes a new instance per test case, so nothing bound in one
    /// case shows up in another.
    /// </summary>
    private GamepadMapping Mapping { get; } = new(new ControlBindings());

    /// <summary>
    /// The text is what Seen returns after one step. A lean of 0.3 on both axes gives no key while
    /// 0.8 does, so the stick has a dead zone between them, and A sends two keys because it both
    /// turns and confirms.
    /// </summary>
    public static TheoryData<string, GamepadState, string> Controls => new()
    {
        { "d-pad left", Idle with { DpadLeft = true }, "!Left" },
        { "stick right", Idle with { StickX = 0.8f }, "!Right" },
        { "stick barely leaning", Idle with { StickX = 0.3f, StickY = -0.3f }, "" },
        { "stick down", Idle with { StickY = 0.9f }, "!Down" },
        { "d-pad up", Idle with { DpadUp = true }, "!Up" },
        { "A turns and confirms", Idle with { A = true }, "!Space !Enter" },
        { "Y turns only", Idle with { Y = true }, "!Space" },
        { "B backs out", Idle with { B = true }, "!Escape" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void EachControlPressesItsKeys(string why, GamepadState pressed, string expected)
    {
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();

        Mapping.Apply(Idle, pressed, latch);
        latch.FillStep(snapshot);

        Assert.True(expected == Seen(snapshot), $"{why}: got '{Seen(snapshot)}'");
    }

    [Theory]
    [InlineData("X turns once Turn has it", PadButton.X, "!Space")]
    [InlineData("A then only confirms", PadButton.A, "!Enter")]
    [InlineData("the right bumper moves left", PadButton.RightBumper, "!Left")]
    [InlineData("the stick still steers the menus", PadButton.DpadLeft, "!Left")]
    [InlineData("an unbound button does nothing", PadButton.Start, "")]
    public void ReboundButtonsSendTheirActionsKeys(string why, PadButton button, string expected)
    {
        var bindings = new ControlBindings();
        // Binding X takes Turn away from A, which keeps only Enter, as the second row shows.
        bindings.BindButton(GameAction.Turn, PadButton.X);
        bindings.BindButton(GameAction.MoveLeft, PadButton.RightBumper);
        var mapping = new GamepadMapping(bindings);
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();
        // The DpadLeft row stands for the stick pushed fully left, not for the d-pad button. It
        // shows that the stick still sends Left after MoveLeft has gone to the right bumper.
        var pressed = button == PadButton.DpadLeft ? Idle with { StickX = -1f } : Pressing(button);

        mapping.Apply(Idle, pressed, latch);
        latch.FillStep(snapshot);

        Assert.True(expected == Seen(snapshot), $"{why}: got '{Seen(snapshot)}'");
    }

    [Fact]
    public void AButtonPressedWhileAnActionWaitsIsTakenByTheBindingsAndSendsNothing()
    {
        var bindings = new ControlBindings();
        var mapping = new GamepadMapping(bindings);
        var recorder = new HeardInput();
        var latch = new InputLatch { Recorder = recorder };
        var snapshot = new InputSnapshot();
        var seen = new List<string>();
        bindings.WaitFor(GameAction.Turn);

        // Press, release, press again: the first press is taken as Turn's new button and sends no
        // key, its release sends none either, and the second press sends Space through the new
        // binding.
        foreach (var (before, now) in new[] { (Idle, Pressing(PadButton.LeftBumper)), (Pressing(PadButton.LeftBumper), Idle), (Idle, Pressing(PadButton.LeftBumper)) })
        {
            mapping.Apply(before, now, latch);
            latch.FillStep(snapshot);
            seen.Add(Seen(snapshot));
        }

        Assert.Equal(PadButton.LeftBumper, bindings.ButtonOf(GameAction.Turn));
        Assert.Equal(["", "", "!Space"], seen);
        // A recording holds the button the row took, apart from the game keys.
        Assert.Equal(["bind-button LeftBumper", "key-down Space"], recorder.Heard);
    }

    /// <summary>
    /// Writes down what the latch reports to its recorder, in order, one line per event.
    /// </summary>
    private sealed class HeardInput : IInputRecorder
    {
        public List<string> Heard { get; } = new();

        public void Key(Key key, bool down) => Heard.Add($"{(down ? "key-down" : "key-up")} {key}");

        public void Pointer(PointerChange change, System.Numerics.Vector2 windowPosition) => Heard.Add($"pointer {change}");

        public void BindKey(BoundKey key) => Heard.Add($"bind-key {key}");

        public void BindButton(PadButton button) => Heard.Add($"bind-button {button}");
    }

    /// <summary>
    /// Knows only the buttons the tests use. A new row with another button needs its own arm here,
    /// or it ends in the exception.
    /// </summary>
    private static GamepadState Pressing(PadButton button) => button switch
    {
        PadButton.X => Idle with { X = true },
        PadButton.A => Idle with { A = true },
        PadButton.RightBumper => Idle with { RightBumper = true },
        PadButton.LeftBumper => Idle with { LeftBumper = true },
        PadButton.Start => Idle with { Start = true },
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };

    [Fact]
    public void AHeldControlIsOnePressAndReleasesWhenLetGo()
    {
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();
        var down = Idle with { StickY = 1f, DpadLeft = true };
        var seen = new List<string>();

        // Pairs of before and now, one per step. Going from 1 to 0.7 keeps the stick past its
        // threshold, so the third step shows the keys still held and not pressed anew.
        foreach (var (before, now) in new[] { (Idle, down), (down, down), (down, down with { StickY = 0.7f }), (down, Idle) })
        {
            Mapping.Apply(before, now, latch);
            latch.FillStep(snapshot);
            seen.Add(Seen(snapshot));
        }

        Assert.Equal(["!Left !Down", "Left Down", "Left Down", ""], seen);
    }

    [Fact]
    public void ReleasingTheGamepadLeavesAKeyTheKeyboardHolds()
    {
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();
        var a = Idle with { A = true };

        latch.Press(Key.Space, InputSource.Keyboard);
        Mapping.Apply(Idle, a, latch);
        Mapping.Apply(a, Idle, latch);
        latch.FillStep(snapshot);
        // The first step uses up the press itself, so the second shows the settled state: Space
        // without "!", held by the keyboard alone. Enter, which A also sent, is gone.
        latch.FillStep(snapshot);

        Assert.Equal("Space", Seen(snapshot));
    }

    /// <summary>
    /// Lists held keys in enum order, with "!" before those that went down in this step. The range
    /// starts at 1 and stops before Key.Count, so the value 0 and the count itself are left out.
    /// </summary>
    private static string Seen(InputSnapshot s) => string.Join(" ", Enumerable.Range(1, (int)Key.Count - 1)
        .Select(k => (Key)k)
        .Where(s.IsHeld)
        .Select(k => s.WentDown(k) ? "!" + k : k.ToString()));
}
