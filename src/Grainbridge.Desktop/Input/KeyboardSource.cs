using Grainbridge.Controls;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Input;

/// <summary>
/// Reads the keyboard from raylib once per display frame and hands the keys, as the bindings make them
/// game keys, to the latch: so the latch, the recorder and the scripts only ever see game keys.
/// </summary>
public sealed class KeyboardSource(ControlBindings bindings)
{
    /// <summary>Every key that can be bound or that the menus read; the names are raylib's.</summary>
    public static readonly (KeyboardKey Raylib, BoundKey Key)[] Keys = Enum.GetValues<BoundKey>()
        .Where(k => k != BoundKey.None)
        .Select(k => (Enum.Parse<KeyboardKey>(k.ToString()), k))
        .ToArray();

    private readonly KeyTranslation _translation = new(bindings);
    private readonly List<BoundKey> _pressed = new(8);
    private readonly List<BoundKey> _down = new(8);

    public void Poll(InputLatch latch)
    {
        _pressed.Clear();
        _down.Clear();

        // The press queue also holds taps that went down and up within one display frame.
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            foreach (var (raylib, key) in Keys)
            {
                if ((int)raylib == code && !_pressed.Contains(key))
                {
                    _pressed.Add(key);
                }
            }
        }

        foreach (var (raylib, key) in Keys)
        {
            if (IsKeyPressed(raylib) && !_pressed.Contains(key))
            {
                _pressed.Add(key);
            }

            if (IsKeyDown(raylib))
            {
                _down.Add(key);
            }
        }

        _translation.Apply(_pressed, _down, latch);
    }
}
