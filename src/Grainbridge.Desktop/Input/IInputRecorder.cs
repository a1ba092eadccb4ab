using System.Numerics;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Input;

public enum PointerChange
{
    Down,
    Move,
    Up,
}

/// <summary>Hears the input that reaches the latch, in the order it arrives; positions are window pixels, y upwards.</summary>
public interface IInputRecorder
{
    void Key(Key key, bool down);

    void Pointer(PointerChange change, Vector2 windowPosition);
}
