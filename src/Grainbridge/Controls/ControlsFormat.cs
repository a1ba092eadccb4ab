using Grainbridge.Engine.Logging;

namespace Grainbridge.Controls;

/// <summary>
/// The stored form of the bindings: one entry an action, <c>MoveLeft=Left,DpadLeft;Turn=Space,A</c>,
/// by the enum names, which never change. An entry of an action this version does not know is left
/// out; a key or button that cannot be read, or that another action already has, falls back to that
/// action's default; each with one log line. An action with no entry (a newer action) has its defaults.
/// </summary>
public static class ControlsFormat
{
    public static string Format(ControlBindings bindings) =>
        string.Join(";", GameActions.All.Select(a => $"{a}={bindings.KeyOf(a)},{bindings.ButtonOf(a)}"));

    public static ControlBindings Parse(string stored, DebugLog? log)
    {
        var bindings = new ControlBindings();
        var keys = GameActions.All.Select(ControlBindings.DefaultKey).ToArray();
        var buttons = GameActions.All.Select(ControlBindings.DefaultButton).ToArray();
        var read = new bool[GameActions.All.Length];
        foreach (string entry in stored.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int equals = entry.IndexOf('=');
            string name = equals < 0 ? entry : entry[..equals];
            if (!Enum.TryParse(name, out GameAction action) || !Enum.IsDefined(action) || !IsName(name))
            {
                log?.Warning($"Stored controls: the action \"{PrintableText.Escape(name)}\" is not known to this version; ignored");
                continue;
            }

            string[] parts = equals < 0 ? [] : entry[(equals + 1)..].Split(',');
            read[(int)action] = true;
            if (parts.Length != 2 || !TryName(parts[0], out BoundKey key) || !TryName(parts[1], out PadButton button))
            {
                log?.Warning($"Stored controls: \"{PrintableText.Escape(entry)}\" cannot be read; {action} has its default keys");
                continue;
            }

            keys[(int)action] = key;
            buttons[(int)action] = button;
        }

        foreach (var action in GameActions.All)
        {
            int a = (int)action;
            if (!Fits(keys, a, ControlBindings.IsKeptForMenus(keys[a]) && keys[a] != ControlBindings.DefaultKey(action))
                || !Fits(buttons, a, ControlBindings.IsKeptForMenus(buttons[a]) && buttons[a] != ControlBindings.DefaultButton(action)))
            {
                log?.Warning($"Stored controls: {action}'s {keys[a]}/{buttons[a]} is taken or kept for the menus; {action} has its default keys");
                keys[a] = ControlBindings.DefaultKey(action);
                buttons[a] = ControlBindings.DefaultButton(action);
            }
        }

        if (keys.Distinct().Count() != keys.Length || buttons.Distinct().Count() != buttons.Length)
        {
            log?.Warning("Stored controls: the defaults they fell back to clash with other stored keys; every action has its default keys");
            return bindings;
        }

        foreach (var action in GameActions.All)
        {
            bindings.Restore(action, keys[(int)action], buttons[(int)action]);
        }

        return bindings;
    }

    /// <summary>Only a name: the enum parser would also take numbers.</summary>
    private static bool IsName(string text) => text.Length > 0 && char.IsLetter(text[0]);

    private static bool TryName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text.Trim(), out value) && IsName(text.Trim()) && Enum.IsDefined(value) && !EqualityComparer<T>.Default.Equals(value, default);

    /// <summary>Not kept for the menus, and no earlier action has it.</summary>
    private static bool Fits<T>(T[] table, int at, bool keptForMenus) =>
        !keptForMenus && Array.IndexOf(table, table[at]) == at;
}
