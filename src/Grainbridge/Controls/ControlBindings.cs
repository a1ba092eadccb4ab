using Grainbridge.Engine.Inputs;

namespace Grainbridge.Controls;

/// <summary>
/// Which keyboard key and which gamepad button do each <see cref="GameAction"/>, and what any key or
/// button means to the game. A bound key sends its action's game key. A key bound to nothing keeps its
/// menu meaning (arrows, Enter, Escape, Tab, F11 and the developer keys; the d-pad; Y turns as it
/// always did), so the menus answer whatever the bindings are. Escape, Enter, Tab, F11, the developer
/// keys and the pad's B are kept for the menus and cannot be chosen (Escape and B stay the pause
/// action's defaults); the pad's A confirms and B backs out whatever else they do. Choosing a key
/// another action has swaps the two.
/// </summary>
public sealed class ControlBindings
{
    private static readonly BoundKey[] DefaultKeys = [BoundKey.Left, BoundKey.Right, BoundKey.Space, BoundKey.Down, BoundKey.Escape];
    private static readonly PadButton[] DefaultButtons = [PadButton.DpadLeft, PadButton.DpadRight, PadButton.A, PadButton.DpadDown, PadButton.B];

    private static readonly Dictionary<BoundKey, Key> MenuKeys = new()
    {
        [BoundKey.Left] = Key.Left,
        [BoundKey.Right] = Key.Right,
        [BoundKey.Up] = Key.Up,
        [BoundKey.Down] = Key.Down,
        [BoundKey.Enter] = Key.Enter,
        [BoundKey.KpEnter] = Key.Enter,
        [BoundKey.Escape] = Key.Escape,
        [BoundKey.Tab] = Key.Tab,
        [BoundKey.F11] = Key.F11,
        [BoundKey.F6] = Key.F6,
        [BoundKey.F7] = Key.F7,
        [BoundKey.F8] = Key.F8,
        [BoundKey.F9] = Key.F9,
    };

    private static readonly Dictionary<PadButton, Key> MenuButtons = new()
    {
        [PadButton.DpadLeft] = Key.Left,
        [PadButton.DpadRight] = Key.Right,
        [PadButton.DpadUp] = Key.Up,
        [PadButton.DpadDown] = Key.Down,
        [PadButton.Y] = Key.Space,
    };

    private readonly BoundKey[] _keys = (BoundKey[])DefaultKeys.Clone();
    private readonly PadButton[] _buttons = (PadButton[])DefaultButtons.Clone();

    /// <summary>Told after every change of a binding, for storing them.</summary>
    public event Action? Changed;

    /// <summary>Counts the changes, so a screen knows when to show them anew.</summary>
    public int Version { get; private set; }

    /// <summary>The action waiting for its next key or button, if any.</summary>
    public GameAction? Waiting { get; private set; }

    /// <summary>What the last choice, cancel or reset did, for the screen; empty at first.</summary>
    public string Word { get; private set; } = "";

    public static BoundKey DefaultKey(GameAction action) => DefaultKeys[(int)action];

    public static PadButton DefaultButton(GameAction action) => DefaultButtons[(int)action];

    public BoundKey KeyOf(GameAction action) => _keys[(int)action];

    public PadButton ButtonOf(GameAction action) => _buttons[(int)action];

    /// <summary>Keys only the menus may have; Escape stays the pause action's default.</summary>
    public static bool IsKeptForMenus(BoundKey key) => key is BoundKey.Escape or BoundKey.Enter or BoundKey.KpEnter or BoundKey.Tab
        or BoundKey.F6 or BoundKey.F7 or BoundKey.F8 or BoundKey.F9 or BoundKey.F11;

    public static bool IsKeptForMenus(PadButton button) => button is PadButton.B;

    /// <summary>The game key a keyboard key sends, or <see cref="Key.None"/>.</summary>
    public Key GameKeyFor(BoundKey key)
    {
        int action = Array.IndexOf(_keys, key);
        return action >= 0 ? ((GameAction)action).GameKey() : MenuKeys.GetValueOrDefault(key);
    }

    /// <summary>The game key a button sends as bound (or its menu meaning), and the menu key the pad's A and B always send.</summary>
    public (Key Bound, Key Menu) GameKeysFor(PadButton button)
    {
        int action = Array.IndexOf(_buttons, button);
        var bound = action >= 0 ? ((GameAction)action).GameKey() : MenuButtons.GetValueOrDefault(button);
        var menu = button switch
        {
            PadButton.A => Key.Enter,
            PadButton.B => Key.Escape,
            _ => Key.None,
        };
        return (bound, menu == bound ? Key.None : menu);
    }

    public BindOutcome BindKey(GameAction action, BoundKey key) =>
        Bind(_keys, action, key, (a, k) => !IsKeptForMenus(k) || k == DefaultKey(a), KeyNames.KeyName);

    public BindOutcome BindButton(GameAction action, PadButton button) =>
        Bind(_buttons, action, button, (a, b) => !IsKeptForMenus(b) || b == DefaultButton(a), KeyNames.ButtonName);

    /// <summary>Puts the loaded bindings in place as they are, without a word or a store.</summary>
    public void Restore(GameAction action, BoundKey key, PadButton button)
    {
        _keys[(int)action] = key;
        _buttons[(int)action] = button;
        Version++;
    }

    public void ResetToDefaults()
    {
        Array.Copy(DefaultKeys, _keys, _keys.Length);
        Array.Copy(DefaultButtons, _buttons, _buttons.Length);
        Waiting = null;
        Word = GameTexts.Current.DefaultsRestored;
        Changed?.Invoke();
        Version++;
    }

    /// <summary>The next key or button offered goes to <paramref name="action"/>.</summary>
    public void WaitFor(GameAction action)
    {
        Waiting = action;
        Word = string.Format(GameTexts.Current.PressAKey, KeyNames.ActionName(action));
        Version++;
    }

    /// <summary>Ends a wait without a change, as Escape does.</summary>
    public BindOutcome CancelWait()
    {
        Waiting = null;
        Word = GameTexts.Current.Cancelled;
        Version++;
        return new BindOutcome(BindResult.Cancelled, Word);
    }

    /// <summary>A key pressed while an action waits: Escape gives up the wait, any other key is chosen.</summary>
    public BindOutcome? Offer(BoundKey key)
    {
        if (Waiting is not GameAction action)
        {
            return null;
        }

        return key == BoundKey.Escape ? CancelWait() : Chosen(BindKey(action, key));
    }

    /// <summary>A button pressed while an action waits: B gives up the wait, as Escape does.</summary>
    public BindOutcome? Offer(PadButton button)
    {
        if (Waiting is not GameAction action)
        {
            return null;
        }

        return button == PadButton.B ? CancelWait() : Chosen(BindButton(action, button));
    }

    /// <summary>Every binding as text, one action a line, as <c>--list-keys</c> prints them.</summary>
    public IEnumerable<string> Lines()
    {
        int width = GameActions.All.Max(a => a.ToString().Length);
        foreach (var action in GameActions.All)
        {
            yield return $"{action.ToString().PadRight(width)}  keyboard {KeyOf(action),-12}  gamepad {ButtonOf(action)}";
        }
    }

    private BindOutcome Chosen(BindOutcome outcome)
    {
        if (outcome.Result != BindResult.Refused)
        {
            Waiting = null;
        }

        return outcome;
    }

    private BindOutcome Bind<T>(T[] table, GameAction action, T choice, Func<GameAction, T, bool> allowed, Func<T, string> name) where T : struct, Enum
    {
        var outcome = Decide(table, action, choice, allowed, name);
        Word = outcome.Word;
        if (outcome.Result is BindResult.Bound or BindResult.Swapped)
        {
            Changed?.Invoke();
        }

        Version++;
        return outcome;
    }

    private static BindOutcome Decide<T>(T[] table, GameAction action, T choice, Func<GameAction, T, bool> allowed, Func<T, string> name) where T : struct, Enum
    {
        string actionName = KeyNames.ActionName(action);
        if (!allowed(action, choice) || EqualityComparer<T>.Default.Equals(choice, default))
        {
            return new BindOutcome(BindResult.Refused, string.Format(GameTexts.Current.KeptForMenus, name(choice)));
        }

        int other = Array.IndexOf(table, choice);
        var previous = table[(int)action];
        if (other >= 0 && other != (int)action && !allowed((GameAction)other, previous))
        {
            // The other action would get a key kept for the menus (the pause action's Escape).
            return new BindOutcome(BindResult.Refused, string.Format(GameTexts.Current.Taken, name(choice), KeyNames.ActionName((GameAction)other)));
        }

        table[(int)action] = choice;
        if (other < 0 || other == (int)action)
        {
            return new BindOutcome(BindResult.Bound, string.Format(GameTexts.Current.NowBound, actionName, name(choice)));
        }

        table[other] = previous;
        return new BindOutcome(BindResult.Swapped, string.Format(GameTexts.Current.Swapped, actionName, name(choice), KeyNames.ActionName((GameAction)other), name(previous)));
    }
}
