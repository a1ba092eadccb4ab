namespace Grainbridge.Engine;

/// <summary>The keys the game and its menus read.</summary>
public enum Key
{
    None,
    Space,
    Left,
    Right,
    Up,
    Down,
    Enter,
    Escape,
    Tab,
    F11,
    Count,
}
