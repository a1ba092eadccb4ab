/*
 * Forwards ISimulation to the engine runtime, so FrameDriver can step it through the interface.
 */
using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Loop;

/// <summary>The engine as the frame driver's simulation.</summary>
public sealed class EngineSimulation(EngineRuntime runtime) : ISimulation
{
    /// <summary>
    /// Read from the clock on each access, so a changed rate applies from the next step.
    /// </summary>
    public int TargetFrameRate => runtime.Clock.TargetFrameRate;

    public void Step(double seconds, InputSnapshot input) => runtime.Step(seconds, input);
}
