using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge;

/// <summary>
/// One modal thing of the <see cref="ScreenStack"/>: a screen, panel or advert the player meets over the
/// board, with the controls the keyboard and gamepad reach on it.
/// </summary>
public sealed class ScreenLayer
{
    private readonly Func<bool>? _openWhen;

    /// <param name="name">For the log and tests.</param>
    /// <param name="screen">The object whose being shown makes the layer open; its buttons are the ones the keys move among. Null for a layer the game only knows by <paramref name="openWhen"/>.</param>
    /// <param name="openWhen">Open by another measure than the screen being shown.</param>
    public ScreenLayer(string name, GameObject? screen, Func<bool>? openWhen = null)
    {
        Name = name;
        Screen = screen;
        _openWhen = openWhen;
    }

    public string Name { get; }

    public GameObject? Screen { get; }

    /// <summary>Chosen as soon as the layer shows, so that the first Enter presses it.</summary>
    public Button? Main { get; init; }

    /// <summary>The close or back control that Escape (a gamepad's B) presses once it is shown.</summary>
    public Button? Back { get; init; }

    /// <summary>While open, the board does not step.</summary>
    public bool HoldsBoard { get; init; }

    /// <summary>
    /// While open, it takes every key and nothing beneath hears one. A layer that is not modal (the
    /// collapsible rectangle) answers only Escape, and the other keys go on to what lies beneath.
    /// </summary>
    public bool Modal { get; init; } = true;

    public bool IsOpen => _openWhen != null ? _openWhen() : Screen is { ActiveInHierarchy: true };

    public override string ToString() => Name;
}
