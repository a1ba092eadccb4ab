using Grainbridge.Engine.Inputs;

namespace Grainbridge.Controls;

/// <summary>What the player does on the board; each is one of the game's keys, whichever key or button is bound to it.</summary>
public enum GameAction
{
    MoveLeft,
    MoveRight,
    Turn,
    DropFaster,
    Pause,
}

public static class GameActions
{
    public static readonly GameAction[] All = Enum.GetValues<GameAction>();

    /// <summary>The key the game reads for the action.</summary>
    public static Key GameKey(this GameAction action) => action switch
    {
        GameAction.MoveLeft => Key.Left,
        GameAction.MoveRight => Key.Right,
        GameAction.Turn => Key.Space,
        GameAction.DropFaster => Key.Down,
        GameAction.Pause => Key.Escape,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };
}
