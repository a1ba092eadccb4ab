using Grainbridge.Controls;

namespace Grainbridge.Desktop.Input;

/// <summary>The gamepad's buttons and left stick, read once per display frame.</summary>
public readonly record struct GamepadState(
    bool DpadLeft,
    bool DpadRight,
    bool DpadUp,
    bool DpadDown,
    bool A,
    bool B,
    bool Y,
    float StickX,
    float StickY,
    bool X = false,
    bool LeftBumper = false,
    bool RightBumper = false,
    bool LeftTrigger = false,
    bool RightTrigger = false,
    bool Back = false,
    bool Start = false)
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    public bool Left => DpadLeft || StickX <= -StickThreshold;

    public bool Right => DpadRight || StickX >= StickThreshold;

    /// <summary>raylib's stick y grows downwards.</summary>
    public bool Down => DpadDown || StickY >= StickThreshold;

    public bool Up => DpadUp || StickY <= -StickThreshold;

    /// <summary>Is the button down? The stick counts as the d-pad.</summary>
    public bool IsDown(PadButton button) => button switch
    {
        PadButton.DpadLeft => Left,
        PadButton.DpadRight => Right,
        PadButton.DpadUp => Up,
        PadButton.DpadDown => Down,
        PadButton.A => A,
        PadButton.B => B,
        PadButton.X => X,
        PadButton.Y => Y,
        PadButton.LeftBumper => LeftBumper,
        PadButton.RightBumper => RightBumper,
        PadButton.LeftTrigger => LeftTrigger,
        PadButton.RightTrigger => RightTrigger,
        PadButton.Back => Back,
        PadButton.Start => Start,
        _ => false,
    };
}
