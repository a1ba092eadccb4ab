namespace Grainbridge.Controls;

/// <summary>
/// A gamepad button, by its place (A is the bottom face button, Y the top one, whatever the pad prints
/// on them); the left stick counts as the d-pad. The names are stored, so they must not change.
/// </summary>
public enum PadButton
{
    None,
    DpadLeft,
    DpadRight,
    DpadUp,
    DpadDown,
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
}
