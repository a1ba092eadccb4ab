using Grainbridge.Controls;
using Grainbridge.Desktop.Input;
using Grainbridge.Engine;

namespace Grainbridge.Tests.Desktop;

public class GamepadMappingTests
{
    private static readonly GamepadState Idle = default;

    private GamepadMapping Mapping { get; } = new(new ControlBindings());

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

    [Fact]
    public void AHeldControlIsOnePressAndReleasesWhenLetGo()
    {
        var latch = new InputLatch();
        var snapshot = new InputSnapshot();
        var down = Idle with { StickY = 1f, DpadLeft = true };
        var seen = new List<string>();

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
        latch.FillStep(snapshot);

        Assert.Equal("Space", Seen(snapshot));
    }

    private static string Seen(InputSnapshot s) => string.Join(" ", Enumerable.Range(1, (int)Key.Count - 1)
        .Select(k => (Key)k)
        .Where(s.IsHeld)
        .Select(k => s.WentDown(k) ? "!" + k : k.ToString()));
}
