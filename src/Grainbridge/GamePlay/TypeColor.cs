using Grainbridge.Engine.Graphics;

namespace Grainbridge;

/// <summary>A palette colour with its palette index.</summary>
public sealed class TypeColor
{
    public TypeColor()
    {
    }

    public TypeColor(Color color, int indexColor)
    {
        this.color = color;
        IndexColor = indexColor;
    }

    public Color color;
    public int IndexColor;
}
