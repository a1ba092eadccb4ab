/*
 * Pairs each phrase as an (En, Zh) tuple and turns actions, keys and buttons into English labels.
 * Entries with numbered placeholders are templates for string.Format, so both languages of a pair
 * must use the numbers with the same meaning. ActionName picks one of the pairs below, while
 * KeyName and ButtonName return fixed strings and fall back to the enum member's own name. Digit
 * keys are computed from their distance to Zero or Kp0, so Kp7 gives "Num 7"; this needs each
 * digit range to stay consecutive and ascending in BoundKey.
 */
namespace Grainbridge.Controls;

/// <summary>The words of the controls screen and the key hints, English and Chinese side by side; the screen shows the English ones.</summary>
public static class ControlsTexts
{
    public static readonly (string En, string Zh) Title = ("CONTROLS", "按键");
    public static readonly (string En, string Zh) KeyboardColumn = ("KEYBOARD", "键盘");
    public static readonly (string En, string Zh) GamepadColumn = ("GAMEPAD", "手柄");
    public static readonly (string En, string Zh) Reset = ("RESET TO DEFAULTS", "恢复默认");
    public static readonly (string En, string Zh) Close = ("CLOSE", "关闭");
    public static readonly (string En, string Zh) Help = ("Choose a row, then press a key or a button. Esc closes.", "选择一行，再按一个键或按钮。Esc 关闭。");
    /// <summary>
    /// Only the name in {0} varies; Esc is written into the text, so it does not follow a changed
    /// binding.
    /// </summary>
    public static readonly (string En, string Zh) PressAKey = ("Press a key or button for {0} (Esc cancels)", "为{0}按一个键或按钮（Esc 取消）");
    public static readonly (string En, string Zh) NowBound = ("{0}: {1}", "{0}：{1}");
    /// <summary>
    /// Takes four values as two name-and-binding pairs: {0} goes with {1}, and {2} with {3}.
    /// </summary>
    public static readonly (string En, string Zh) Swapped = ("Swapped: {0} is {1}, {2} is {3}", "已交换：{0} 为 {1}，{2} 为 {3}");
    public static readonly (string En, string Zh) KeptForMenus = ("Refused: {0} is kept for the menus", "已拒绝：{0} 留给菜单");
    public static readonly (string En, string Zh) Taken = ("Refused: {0} belongs to {1}, which cannot take Esc", "已拒绝：{0} 属于{1}");
    public static readonly (string En, string Zh) Cancelled = ("Cancelled: nothing changed", "已取消：没有改动");
    public static readonly (string En, string Zh) DefaultsRestored = ("Defaults restored", "已恢复默认");

    /// <summary>
    /// ActionName chooses among these five pairs. They share their names with the GameAction
    /// members, so in its switch the left side is the enum value and the right side the pair.
    /// </summary>
    public static readonly (string En, string Zh) MoveLeft = ("Move left", "左移");
    public static readonly (string En, string Zh) MoveRight = ("Move right", "右移");
    public static readonly (string En, string Zh) Turn = ("Turn", "旋转");
    public static readonly (string En, string Zh) DropFaster = ("Drop faster", "加速下落");
    public static readonly (string En, string Zh) Pause = ("Pause", "暂停");

    /// <summary>
    /// With Left, Right, Space and Down this reads "Left/Right move   Space turns   Down drops";
    /// the runs of three spaces separate the hints.
    /// </summary>
    public static readonly (string En, string Zh) MoveHint = ("{0}/{1} move   {2} turns   {3} drops", "{0}/{1} 移动   {2} 旋转   {3} 下落");
    public static readonly (string En, string Zh) MenuHint = ("Enter selects   {0} pauses", "Enter 选择   {0} 暂停");
    public static readonly (string En, string Zh) TapHint = ("or press Enter   {0}: settings", "或按 Enter   {0}：设置");

    /// <summary>
    /// Pause is the default arm, so an action without an arm of its own is labelled "Pause" instead
    /// of raising an error, whereas GameActions.GameKey throws for one.
    /// </summary>
    public static string ActionName(GameAction action) => (action switch
    {
        GameAction.MoveLeft => MoveLeft,
        GameAction.MoveRight => MoveRight,
        GameAction.Turn => Turn,
        GameAction.DropFaster => DropFaster,
        _ => Pause,
    }).En;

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
    /// A, B, X, Y, Back, Start and None have no arm and show their enum names, so renaming one of
    /// those members also changes its label.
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
