namespace Grainbridge;

/// <summary>One stage of a challenge level: its target, what counts, and whether colour clears count as lines.</summary>
public sealed class TyleStageChallenger
{
    public int TotalPoints;
    public TypeNameChallerger typeNameChallerger = TypeNameChallerger.LINES;
    public bool IsLineColor;
}
