using Grainbridge.Controls;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Input;

/// <summary>
/// One display frame of physical keys into the latch as game keys. While an action waits for a key on
/// the controls screen, the keys pressed go to the bindings instead (F11 still reaches the window).
/// A game key is let go once no key down sends it, whatever the bindings became meanwhile.
/// </summary>
public sealed class KeyTranslation(ControlBindings bindings)
{
    private readonly bool[] _down = new bool[(int)Key.Count];

    public void Apply(IReadOnlyList<BoundKey> pressed, IReadOnlyList<BoundKey> down, InputLatch latch)
    {
        foreach (var key in pressed)
        {
            if (key != BoundKey.F11 && BindingOffer.Take(bindings, key, latch))
            {
                continue;
            }

            if (bindings.GameKeyFor(key) is var game && game != Key.None)
            {
                latch.Press(game, InputSource.Keyboard);
            }
        }

        Array.Clear(_down);
        foreach (var key in down)
        {
            _down[(int)bindings.GameKeyFor(key)] = true;
        }

        latch.ReleaseAllBut(_down, InputSource.Keyboard);
    }
}
