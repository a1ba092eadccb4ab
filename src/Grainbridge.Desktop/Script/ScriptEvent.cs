using System.Numerics;
using Grainbridge.Controls;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Script;

public enum ScriptEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
    FocusLost,
    FocusGained,
    Paused,
    Resumed,

    /// <summary>A physical key taken by the action waiting on the controls screen.</summary>
    BindKey,

    /// <summary>A gamepad button taken by the action waiting on the controls screen.</summary>
    BindButton,
}

/// <summary>One scripted input event: before simulation frame <see cref="Frame"/> (1 = first) runs.</summary>
/// <param name="Position">Reference-layout coordinates (540 × 960, y downwards) for pointer events.</param>
/// <param name="Bound">The physical key of a bind-key event.</param>
/// <param name="Button">The gamepad button of a bind-button event.</param>
public readonly record struct ScriptEvent(long Frame, ScriptEventKind Kind, Key Key, Vector2 Position, BoundKey Bound = BoundKey.None, PadButton Button = PadButton.None);
