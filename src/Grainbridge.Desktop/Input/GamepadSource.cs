/*
 * Reads one gamepad through raylib into a GamepadState and hands the previous and current readings
 * to a GamepadMapping, which turns the differences into presses and releases on the latch. Bind
 * creates that mapping; until then Poll keeps tracking the state but sends nothing. Presses are
 * found by comparing two successive polls, so a tap that starts and ends between them goes unseen.
 */
using Grainbridge.Controls;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Input;

/// <summary>The first connected gamepad, read once per display frame.</summary>
public sealed class GamepadSource
{
    public const int MaxGamepads = 4;

    private GamepadState _before;
    private GamepadMapping? _mapping;

    /// <summary>The gamepad in use, or -1 when none is connected.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>The buttons become game keys through these bindings; made once the game has booted.</summary>
    public void Bind(ControlBindings bindings) => _mapping = new GamepadMapping(bindings);

    public void Poll(InputLatch latch)
    {
        Current = FindGamepad();
        // With no pad the default state has all buttons up and the stick centred, so unplugging a
        // pad releases the keys it held.
        var now = Current < 0 ? default : Read(Current);
        _mapping?.Apply(_before, now, latch);
        // Stored even while unbound, so a button already held when Bind is called does not count
        // as a new press.
        _before = now;
    }

    /// <summary>
    /// The lowest available index wins: a pad appearing at 0 takes over from one at 1 on the next
    /// poll.
    /// </summary>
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
        StickY: GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
        X: IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft),
        LeftBumper: IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1),
        RightBumper: IsGamepadButtonDown(pad, GamepadButton.RightTrigger1),
        LeftTrigger: IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2),
        RightTrigger: IsGamepadButtonDown(pad, GamepadButton.RightTrigger2),
        Back: IsGamepadButtonDown(pad, GamepadButton.MiddleLeft),
        Start: IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
}
