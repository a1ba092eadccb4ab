namespace Grainbridge;

/// <summary>One challenge level: its stages in playing order.</summary>
public sealed class TyleDataChallenger
{
    public TyleStageChallenger[] tyleStageChallengers = Array.Empty<TyleStageChallenger>();
}
