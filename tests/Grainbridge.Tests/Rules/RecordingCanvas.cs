using Grainbridge.Engine.Graphics;

namespace Grainbridge.Tests.Rules;

/// <summary>Stands in for the screens and keeps what the rules hand to the head-up display.</summary>
internal sealed class RecordingCanvas : CanvasManager
{
    public List<(string Text, float Fill)> ChallengeTexts { get; } = new();

    public List<(string Text, float Fill, int Best)> ClassicTexts { get; } = new();

    public List<Color> HeadUpColors { get; } = new();

    /// <summary><see cref="GameManager.IndexLevel"/> at each rewrite of the level labels.</summary>
    public List<int> LevelLabelRewrites { get; } = new();

    public (string Text, float Fill) LastChallenge => ChallengeTexts[^1];

    public override void GetTextCountPoints(string value, float valueProcess) => ChallengeTexts.Add((value, valueProcess));

    public override void GetTextCountPoints(string value, float valueProcess, int valueHightScore) =>
        ClassicTexts.Add((value, valueProcess, valueHightScore));

    public override void GetColorImgAndTxt(Color value) => HeadUpColors.Add(value);

    public override void GetTextLevel() => LevelLabelRewrites.Add(GameManager.IndexLevel);
}
