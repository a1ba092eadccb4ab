using Grainbridge.Engine;

namespace Grainbridge.Tests.Perf;

/// <summary>The end-of-game clear-out seen from outside the board: the board's one routine started without a name.</summary>
internal static class ClearOut
{
    public static bool Runs(EngineRuntime runtime, PlayerController board)
    {
        foreach (var routine in runtime.Routines.Running)
        {
            if (routine.Owner == board && routine.Name == null)
            {
                return true;
            }
        }

        return false;
    }
}
