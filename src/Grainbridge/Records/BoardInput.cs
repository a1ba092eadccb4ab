namespace Grainbridge.Records;

/// <summary>What reached the board: a key it read, a touch it read, or a press or release of one of its buttons.</summary>
public enum BoardInput : byte
{
    /// <summary>Space went down: the block turns if it is falling.</summary>
    TurnKey = 1,

    /// <summary>Left held: the block steers left.</summary>
    LeftKey = 2,

    /// <summary>Right held.</summary>
    RightKey = 3,

    /// <summary>Down went down: the block drops fast.</summary>
    DropKey = 4,

    /// <summary>A touch began at <see cref="RecordedInput.Position"/> (window pixels).</summary>
    TouchBegan = 5,

    /// <summary>The touch moved to <see cref="RecordedInput.Position"/>.</summary>
    TouchMoved = 6,

    TouchEnded = 7,

    /// <summary>An arrow button went down; <see cref="RecordedInput.Value"/> is its direction, -1 or 1.</summary>
    ArrowPressed = 8,

    ArrowReleased = 9,

    DownPressed = 10,

    DownReleased = 11,

    RotatePressed = 12,
}

/// <summary>
/// One input as the board took it, numbered by the board frame it reached (the first frame of the game
/// is 1). Keys and touches are read inside their frame; a button press that came before a frame is
/// numbered with that frame and reaches the board before it.
/// </summary>
public readonly record struct RecordedInput(int Frame, BoardInput Kind, int Value = 0, float X = 0f, float Y = 0f)
{
    /// <summary>The touch's position in window pixels (touch kinds only).</summary>
    public System.Numerics.Vector2 Position => new(X, Y);

    /// <summary>Is it a button's, handed to the board before its frame runs?</summary>
    public bool IsButton => Kind >= BoardInput.ArrowPressed;

    internal bool HasValue => Kind == BoardInput.ArrowPressed;

    internal bool HasPosition => Kind is BoardInput.TouchBegan or BoardInput.TouchMoved;
}
