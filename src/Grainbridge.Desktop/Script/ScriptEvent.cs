using System.Numerics;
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
}

/// <summary>One scripted input event: before simulation frame <see cref="Frame"/> (1 = first) runs.</summary>
/// <param name="Position">Reference-layout coordinates (540 × 960, y downwards) for pointer events.</param>
public readonly record struct ScriptEvent(long Frame, ScriptEventKind Kind, Key Key, Vector2 Position);
