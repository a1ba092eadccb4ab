using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Loop;

/// <summary>What the frame driver steps: the engine in the host, a recorder in tests.</summary>
public interface ISimulation
{
    int TargetFrameRate { get; }

    void Step(double seconds, InputSnapshot input);
}
