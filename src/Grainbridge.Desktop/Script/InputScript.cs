using System.Globalization;
using System.Numerics;
using Grainbridge.Controls;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Script;

/// <summary>
/// Frame-numbered input events read from a plain text file and fed through the same input path as the
/// keyboard and the mouse. One event per line; blank lines and everything after a <c>#</c> are ignored:
/// <code>
/// &lt;frame&gt; key-down &lt;Key&gt;
/// &lt;frame&gt; key-up &lt;Key&gt;
/// &lt;frame&gt; pointer-down &lt;x&gt; &lt;y&gt;
/// &lt;frame&gt; pointer-move &lt;x&gt; &lt;y&gt;
/// &lt;frame&gt; pointer-up &lt;x&gt; &lt;y&gt;
/// &lt;frame&gt; focus-lost | focus-gained | paused | resumed
/// &lt;frame&gt; bind-key &lt;KeyboardKey&gt;
/// &lt;frame&gt; bind-button &lt;PadButton&gt;
/// </code>
/// <c>frame</c> is the simulation frame number (1 = the first frame) before which the event happens;
/// frames never decrease from one event to the next. <c>Key</c> is one of Space, Left, Right, Up, Down,
/// Enter, Escape, Tab, F11, F6, F7, F8, F9 (any letter case). <c>x</c> and <c>y</c> are reference-layout coordinates
/// (540 × 960, y downwards, decimal point), converted to window pixels when the event is fed.
/// Then the window losing or regaining focus and being minimized or restored. The last two are a
/// physical key or gamepad button that the action waiting on the controls screen took, named as the
/// stored bindings name them (<c>A</c>, <c>Kp5</c>, <c>LeftShift</c>; <c>DpadLeft</c>, <c>X</c>): such a
/// key never reaches the game keys, so it is written down apart.
/// Example, a tap at the layout centre: <c>10 pointer-down 270 480</c> then <c>12 pointer-up 270 480</c>.
/// </summary>
public sealed class InputScript
{
    private const string Verbs = "key-down, key-up, pointer-down, pointer-move, pointer-up, focus-lost, focus-gained, paused, resumed, bind-key or bind-button";

    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    private static readonly Key[] ScriptKeys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();

    public InputScript(IReadOnlyList<ScriptEvent> events)
    {
        Events = events;
    }

    public IReadOnlyList<ScriptEvent> Events { get; }

    public static InputScript Load(string path)
    {
        return Parse(path, LinesFile.Read(path, reason => new InputScriptException(path, 0, reason)));
    }

    public static InputScript Parse(string fileName, IEnumerable<string> lines)
    {
        var events = new List<ScriptEvent>();
        long lastFrame = 1;
        int number = 0;
        foreach (string raw in lines)
        {
            number++;
            int hash = raw.IndexOf('#');
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var e = ParseLine(line, error => new InputScriptException(fileName, number, error));
            if (e.Frame < lastFrame)
            {
                throw new InputScriptException(fileName, number, $"frame {e.Frame} comes after frame {lastFrame}; frames must not decrease");
            }

            lastFrame = e.Frame;
            events.Add(e);
        }

        return new InputScript(events);
    }

    private static ScriptEvent ParseLine(string line, Func<string, InputScriptException> fail)
    {
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
        {
            throw fail($"'{Excerpt.Of(parts[0])}' is not a frame number (a whole number from 1)");
        }

        if (parts.Length < 2)
        {
            throw fail($"an event ({Verbs}) must follow the frame number");
        }

        string verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "key-down":
            case "key-up":
                ExpectArguments(parts, 1, "a key name", fail);
                var kind = verb == "key-down" ? ScriptEventKind.KeyDown : ScriptEventKind.KeyUp;
                return new ScriptEvent(frame, kind, ParseKey(parts[2], fail), Vector2.Zero);
            case "pointer-down":
            case "pointer-move":
            case "pointer-up":
                ExpectArguments(parts, 2, "x and y in layout units", fail);
                var pointerKind = verb switch
                {
                    "pointer-down" => ScriptEventKind.PointerDown,
                    "pointer-move" => ScriptEventKind.PointerMove,
                    _ => ScriptEventKind.PointerUp,
                };
                return new ScriptEvent(frame, pointerKind, Key.None, new Vector2(ParseCoordinate(parts[2], fail), ParseCoordinate(parts[3], fail)));
            case "focus-lost":
            case "focus-gained":
            case "paused":
            case "resumed":
                ExpectArguments(parts, 0, "nothing after it", fail);
                var windowKind = verb switch
                {
                    "focus-lost" => ScriptEventKind.FocusLost,
                    "focus-gained" => ScriptEventKind.FocusGained,
                    "paused" => ScriptEventKind.Paused,
                    _ => ScriptEventKind.Resumed,
                };
                return new ScriptEvent(frame, windowKind, Key.None, Vector2.Zero);
            case "bind-key":
                ExpectArguments(parts, 1, "a keyboard key name", fail);
                return new ScriptEvent(frame, ScriptEventKind.BindKey, Key.None, Vector2.Zero, Bound: ParsePhysical<BoundKey>(parts[2], "keyboard key", "a name as --list-keys prints it, such as A, Left, Space or Kp5", fail));
            case "bind-button":
                ExpectArguments(parts, 1, "a gamepad button name", fail);
                return new ScriptEvent(frame, ScriptEventKind.BindButton, Key.None, Vector2.Zero, Button: ParsePhysical<PadButton>(parts[2], "gamepad button", $"one of {string.Join(", ", PadButtons)}", fail));
            default:
                throw fail($"unknown event '{Excerpt.Of(parts[1])}' (expected {Verbs})");
        }
    }

    private static void ExpectArguments(string[] parts, int count, string what, Func<string, InputScriptException> fail)
    {
        if (parts.Length != 2 + count)
        {
            throw fail($"{parts[1]} takes {what}");
        }
    }

    private static Key ParseKey(string name, Func<string, InputScriptException> fail)
    {
        foreach (var key in ScriptKeys)
        {
            if (string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }

        throw fail($"unknown key '{Excerpt.Of(name)}' (expected one of {string.Join(", ", ScriptKeys)})");
    }

    /// <summary>A key or button by its stored name, any letter case; numbers and the empty value are no names.</summary>
    private static T ParsePhysical<T>(string name, string what, string expected, Func<string, InputScriptException> fail) where T : struct, Enum
    {
        foreach (var value in Enum.GetValues<T>())
        {
            if (!EqualityComparer<T>.Default.Equals(value, default) && string.Equals(value.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }

        throw fail($"unknown {what} '{Excerpt.Of(name)}' (expected {expected})");
    }

    private static float ParseCoordinate(string text, Func<string, InputScriptException> fail)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            return value;
        }

        throw fail($"'{Excerpt.Of(text)}' is not a coordinate (a number such as 270 or 120.5)");
    }
}
