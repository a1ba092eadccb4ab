/*
 * Turns actions, keys and buttons into short labels without keeping any state. Action names come
 * from the texts current at the moment of the call, while key and button labels are fixed strings
 * that ignore the language. KeyHint passes each bound key through KeyName to fill its templates,
 * and composes again when the bindings or texts change version.
 */
namespace Grainbridge.Controls;

/// <summary>How the controls screen and the key hints name actions, keys and buttons: keys and buttons by the names printed on them, in either language.</summary>
public static class KeyNames
{
    /// <summary>
    /// The enum's number is the index, MoveLeft 0 up to Pause 4, so the ActionNames of each
    /// language must follow the declaration order of GameAction; reordering the enum alone would
    /// mislabel actions.
    /// </summary>
    public static string ActionName(GameAction action) => GameTexts.Current.ActionNames[(int)action];

    /// <summary>A key as the player reads it on the keyboard.</summary>
    public static string KeyName(BoundKey key) => key switch
    {
        >= BoundKey.Zero and <= BoundKey.Nine => ((char)('0' + (key - BoundKey.Zero))).ToString(),
        >= BoundKey.Kp0 and <= BoundKey.Kp9 => "Num " + (key - BoundKey.Kp0),
        BoundKey.Apostrophe => "'",
        BoundKey.Comma => ",",
        BoundKey.Minus => "-",
        BoundKey.Period => ".",
        BoundKey.Slash => "/",
        BoundKey.Semicolon => ";",
        BoundKey.Equal => "=",
        BoundKey.LeftBracket => "[",
        BoundKey.Backslash => "\\",
        BoundKey.RightBracket => "]",
        BoundKey.Grave => "`",
        BoundKey.Escape => "Esc",
        BoundKey.PageUp => "Page Up",
        BoundKey.PageDown => "Page Down",
        BoundKey.LeftShift => "Left Shift",
        BoundKey.RightShift => "Right Shift",
        BoundKey.LeftControl => "Left Ctrl",
        BoundKey.RightControl => "Right Ctrl",
        BoundKey.LeftAlt => "Left Alt",
        BoundKey.RightAlt => "Right Alt",
        BoundKey.KpDecimal => "Num .",
        BoundKey.KpDivide => "Num /",
        BoundKey.KpMultiply => "Num *",
        BoundKey.KpSubtract => "Num -",
        BoundKey.KpAdd => "Num +",
        BoundKey.KpEnter => "Num Enter",
        _ => key.ToString(),
    };

    /// <summary>
    /// Bumpers and triggers get short forms, such as "LB" for LeftBumper; a button without an arm
    /// shows its enum name.
    /// </summary>
    public static string ButtonName(PadButton button) => button switch
    {
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        _ => button.ToString(),
    };
}
