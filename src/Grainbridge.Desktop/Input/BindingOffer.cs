using Grainbridge.Controls;

namespace Grainbridge.Desktop.Input;

/// <summary>
/// Hands a physical key or button to the action waiting on the controls screen. What the wait takes
/// never reaches the latch as a game key, so the latch's recorder hears it here, or a replay would
/// wait on that row for ever.
/// </summary>
public static class BindingOffer
{
    /// <summary>False when no action waits: the key is the game's as usual.</summary>
    public static bool Take(ControlBindings bindings, BoundKey key, InputLatch latch)
    {
        if (bindings.Offer(key) == null)
        {
            return false;
        }

        latch.Recorder?.BindKey(key);
        return true;
    }

    /// <inheritdoc cref="Take(ControlBindings, BoundKey, InputLatch)"/>
    public static bool Take(ControlBindings bindings, PadButton button, InputLatch latch)
    {
        if (bindings.Offer(button) == null)
        {
            return false;
        }

        latch.Recorder?.BindButton(button);
        return true;
    }
}
