namespace Grainbridge.Engine.Scenes;

/// <summary>A loaded scene: its build index, name and the objects made while it was built.</summary>
public sealed class Scene(int buildIndex, string name)
{
    public int BuildIndex { get; } = buildIndex;

    public string Name { get; } = name;

    public override string ToString() => $"{Name} ({BuildIndex})";
}
