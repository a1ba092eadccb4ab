namespace Grainbridge.Records;

/// <summary>
/// Each classic game's own seed, derived from the session's seed and the game's number in the
/// session, so one session's games differ and a session started from the same seed deals the same games.
/// </summary>
public static class GameSeeds
{
    /// <summary>Classic games begun since the process started (a fresh boot counts from zero again).</summary>
    public static int ClassicGamesBegun;

    /// <summary>The seed of the next classic game of the session, counting it.</summary>
    public static int Next(int sessionSeed) => For(sessionSeed, ++ClassicGamesBegun);

    /// <summary>SplitMix64 over the session seed and the game's number: neighbouring numbers give unrelated seeds.</summary>
    public static int For(int sessionSeed, int gameNumber)
    {
        ulong z = ((ulong)(uint)sessionSeed << 32 | (uint)gameNumber) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }
}
