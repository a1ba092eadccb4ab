namespace Grainbridge;

/// <summary>The challenge level list, authored apart from code and read-only while the game runs.</summary>
public sealed class DataChallenger
{
    public TyleDataChallenger[] tyleDataChallengers = Array.Empty<TyleDataChallenger>();

    public int GetTotalLevel() => tyleDataChallengers.Length;
}
