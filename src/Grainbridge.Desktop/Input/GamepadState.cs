namespace Grainbridge.Desktop.Input;

/// <summary>The gamepad controls the game listens to, read once per display frame.</summary>
public readonly record struct GamepadState(
    bool DpadLeft,
    bool DpadRight,
    bool DpadUp,
    bool DpadDown,
    bool A,
    bool B,
    bool Y,
    float StickX,
    float StickY)
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    public bool Left => DpadLeft || StickX <= -StickThreshold;

    public bool Right => DpadRight || StickX >= StickThreshold;

    /// <summary>raylib's stick y grows downwards.</summary>
    public bool Down => DpadDown || StickY >= StickThreshold;

    public bool Up => DpadUp || StickY <= -StickThreshold;
}
