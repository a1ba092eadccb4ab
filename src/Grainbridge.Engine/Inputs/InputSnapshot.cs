using System.Numerics;

namespace Grainbridge.Engine.Inputs;

/// <summary>
/// What the host read for one simulation frame: keys that went down and keys held, the pointer
/// (mouse, script, or the first touch) in window pixels with y upwards, and real touches when the
/// platform reports them. Hosts fill one instance and reuse it, so steady frames allocate nothing.
/// </summary>
public sealed class InputSnapshot
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _held = new bool[(int)Key.Count];

    public bool PointerPresent { get; set; }

    /// <summary>Pointer position in window pixels, y upwards (0 at the bottom edge).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer's button is held this frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Real touches this frame; empty when the platform gives none (the pointer stands in).</summary>
    public List<Touch> Touches { get; } = new();

    public void Clear()
    {
        Array.Clear(_down);
        Array.Clear(_held);
        Touches.Clear();
    }

    public void SetDown(Key key)
    {
        _down[(int)key] = true;
        _held[(int)key] = true;
    }

    public void SetHeld(Key key, bool held = true) => _held[(int)key] = held;

    public bool WentDown(Key key) => _down[(int)key];

    public bool IsHeld(Key key) => _held[(int)key];

    public void CopyTo(InputSnapshot other)
    {
        Array.Copy(_down, other._down, _down.Length);
        Array.Copy(_held, other._held, _held.Length);
        other.PointerPresent = PointerPresent;
        other.PointerPosition = PointerPosition;
        other.PointerHeld = PointerHeld;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
    }
}
