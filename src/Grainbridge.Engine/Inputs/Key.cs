namespace Grainbridge.Engine.Inputs;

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

    /// <summary>Developer key: opens the collapsible medium-rectangle panel.</summary>
    F6,

    /// <summary>Developer key: opens the break-ad popup.</summary>
    F7,

    /// <summary>Developer key: asks for a rewarded advert.</summary>
    F8,

    /// <summary>Developer key: opens the no-internet panel.</summary>
    F9,
    Count,
}
