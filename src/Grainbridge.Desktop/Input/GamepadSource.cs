using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Input;

/// <summary>The first connected gamepad, read once per display frame.</summary>
public sealed class GamepadSource
{
    public const int MaxGamepads = 4;

    private GamepadState _before;

    /// <summary>The gamepad in use, or -1 when none is connected.</summary>
    public int Current { get; private set; } = -1;

    public void Poll(InputLatch latch)
    {
        Current = FindGamepad();
        var now = Current < 0 ? default : Read(Current);
        GamepadMapping.Apply(_before, now, latch);
        _before = now;
    }

    private static int FindGamepad()
    {
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }

    private static GamepadState Read(int pad) => new(
        DpadLeft: IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
        DpadRight: IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
        DpadUp: IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
        DpadDown: IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
        A: IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
        B: IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
        Y: IsGamepadButtonDown(pad, GamepadButton.RightFaceUp),
        StickX: GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
        StickY: GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
}
