namespace Grainbridge.Engine.Randomness;

/// <summary>The running engine's shared random source, reached from anywhere in game code.</summary>
public static class Rng
{
    /// <summary>A uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => EngineRuntime.Current.Random.Range(min, max);

    public static float Range(float min, float max) => EngineRuntime.Current.Random.Range(min, max);

    public static float Value => EngineRuntime.Current.Random.Value();
}
