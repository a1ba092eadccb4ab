using Grainbridge.Controls;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Input;

/// <summary>
/// Maps a gamepad to the game's keys through the bindings (by default: left and right, on the d-pad or
/// the stick, are held arrows; A or Y is Space; down is Down; up is Up); A also sends Enter and B sends
/// Escape, which the menus read. Every button acts on its own change, so a held button is one press;
/// a game key is let go once no button down sends it. While an action waits on the controls screen, a
/// button pressed goes to the bindings instead.
/// </summary>
public sealed class GamepadMapping(ControlBindings bindings)
{
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    private readonly bool[] _down = new bool[(int)Key.Count];

    public void Apply(GamepadState before, GamepadState now, InputLatch latch)
    {
        foreach (var button in Buttons)
        {
            if (!now.IsDown(button) || before.IsDown(button) || BindingOffer.Take(bindings, button, latch))
            {
                continue;
            }

            var (bound, menu) = bindings.GameKeysFor(button);
            Press(bound, latch);
            Press(menu, latch);
        }

        Array.Clear(_down);
        foreach (var button in Buttons)
        {
            if (now.IsDown(button))
            {
                var (bound, menu) = bindings.GameKeysFor(button);
                _down[(int)bound] = true;
                _down[(int)menu] = true;
            }
        }

        latch.ReleaseAllBut(_down, InputSource.Gamepad);
    }

    private static void Press(Key key, InputLatch latch)
    {
        if (key != Key.None)
        {
            latch.Press(key, InputSource.Gamepad);
        }
    }
}
