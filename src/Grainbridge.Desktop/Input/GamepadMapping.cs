using Grainbridge.Engine;

namespace Grainbridge.Desktop.Input;

/// <summary>
/// Maps a gamepad to the game's keys: left and right (d-pad or stick) are held arrows; A or the top
/// face button (Y) is Space; down is Down; up is Up. A also sends Enter and B sends Escape, which the
/// menus read. Every control acts on its own change, so a held button is one press.
/// </summary>
public static class GamepadMapping
{
    public static void Apply(GamepadState before, GamepadState now, InputLatch latch)
    {
        Edge(before.Left, now.Left, Key.Left, latch);
        Edge(before.Right, now.Right, Key.Right, latch);
        Edge(before.Up, now.Up, Key.Up, latch);
        Edge(before.Down, now.Down, Key.Down, latch);
        Edge(before.A || before.Y, now.A || now.Y, Key.Space, latch);
        Edge(before.A, now.A, Key.Enter, latch);
        Edge(before.B, now.B, Key.Escape, latch);
    }

    private static void Edge(bool before, bool now, Key key, InputLatch latch)
    {
        if (now && !before)
        {
            latch.Press(key, InputSource.Gamepad);
        }
        else if (!now && before)
        {
            latch.Release(key, InputSource.Gamepad);
        }
    }
}
