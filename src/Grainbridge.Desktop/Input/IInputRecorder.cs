using System.Numerics;
using Grainbridge.Controls;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Input;

public enum PointerChange
{
    Down,
    Move,
    Up,
}

/// <summary>Hears the input that reaches the latch, and what the controls screen took on its way there, in the order it arrives; positions are window pixels, y upwards.</summary>
public interface IInputRecorder
{
    void Key(Key key, bool down);

    void Pointer(PointerChange change, Vector2 windowPosition);

    /// <summary>A physical key that the action waiting on the controls screen took instead of the latch.</summary>
    void BindKey(BoundKey key);

    /// <summary>A gamepad button that the action waiting on the controls screen took instead of the latch.</summary>
    void BindButton(PadButton button);
}
