namespace Grainbridge.Engine.Interface;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>An interface text, drawn inside its object's rectangle (vertically centred). NUL characters draw as nothing.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = "";

    /// <summary>Font size in layout units.</summary>
    public float FontSize { get; set; } = 28;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Drawn smaller where its longest line would be wider than its rectangle (a text the game does not write, such as a name).</summary>
    public bool ShrinkToFit { get; set; }
}
