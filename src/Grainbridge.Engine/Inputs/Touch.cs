using System.Numerics;

namespace Grainbridge.Engine.Inputs;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch of this frame, in window pixels with y upwards.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
