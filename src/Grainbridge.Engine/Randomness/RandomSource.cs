namespace Grainbridge.Engine.Randomness;

/// <summary>The one shared uniform generator of the game, over half-open ranges; seedable.</summary>
public sealed class RandomSource
{
    private System.Random _random;

    /// <summary>Without a seed, one is drawn from the system, so that what is derived from it can still be told.</summary>
    public RandomSource(int? seed = null)
    {
        StartSeed = seed ?? System.Random.Shared.Next();
        _random = new System.Random(StartSeed);
    }

    /// <summary>The seed it started from; a reseed leaves it.</summary>
    public int StartSeed { get; }

    /// <summary>Draws counted since start or the last reseed; tests read it to check draw order.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        _random = new System.Random(seed);
        Draws = 0;
    }

    /// <summary>A uniform integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max)
    {
        Draws++;
        return max <= min ? min : _random.Next(min, max);
    }

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max)
    {
        Draws++;
        return min + (float)_random.NextDouble() * (max - min);
    }

    public float Value()
    {
        Draws++;
        return (float)_random.NextDouble();
    }
}
