using Grainbridge.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Input;

/// <summary>Reads the keys the game knows from raylib once per display frame into the latch.</summary>
public sealed class KeyboardSource
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Map =
    [
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F6, Key.F6),
        (KeyboardKey.F7, Key.F7),
        (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9),
    ];

    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];

    public void Poll(InputLatch latch)
    {
        Array.Clear(_pressed);
        Array.Clear(_down);

        // The press queue also holds taps that went down and up within one display frame.
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            foreach (var (raylib, key) in Map)
            {
                if ((int)raylib == code)
                {
                    _pressed[(int)key] = true;
                }
            }
        }

        foreach (var (raylib, key) in Map)
        {
            _pressed[(int)key] |= IsKeyPressed(raylib);
            _down[(int)key] |= IsKeyDown(raylib);
        }

        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (_pressed[k])
            {
                latch.Press((Key)k, InputSource.Keyboard);
            }

            if (!_down[k])
            {
                latch.Release((Key)k, InputSource.Keyboard);
            }
        }
    }
}
