namespace Grainbridge.Tests.Rules;

/// <summary>Stands in for the board's palette operations that the rules call.</summary>
internal sealed class RecordingBoard : PlayerController
{
    public List<List<TypeColor>> ChallengePalettes { get; } = new();

    public int ClassicColorsAdded { get; private set; }

    public override void RandomListColor(List<TypeColor> value) => ChallengePalettes.Add(new List<TypeColor>(value));

    public override void GetColorInModeClassic() => ClassicColorsAdded++;
}
