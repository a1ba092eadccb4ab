using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// One cell of the board grid, or one grain of sand. A cell's <see cref="IndexColor"/> is the board's
/// colour map and its <see cref="IsSand"/> the map of landed sand; a grain's position, colour and
/// palette index are authoritative, and cells and the colour buffer are refreshed from grains.
/// </summary>
public sealed class SandPixel
{
    public int x;
    public int y;

    /// <summary>Palette index of the grain; -1 means no grain.</summary>
    public int IndexColor = -1;

    /// <summary>The colour as drawn, after shading.</summary>
    public Color color;

    public Color colorTrail;

    /// <summary>In a grid cell: a landed grain is drawn here.</summary>
    public bool IsSand;

    public float transitionDuration;
    public float transitionStartTime;

    /// <summary>Sets position, colour and index; leaves <see cref="IsSand"/> as it is.</summary>
    public void GetValues(int x, int y, Color color, int IndexColor)
    {
        this.x = x;
        this.y = y;
        this.color = color;
        this.IndexColor = IndexColor;
    }

    /// <summary>Copies position, colour and index from another grain.</summary>
    public void GetValues(SandPixel sandPixel)
    {
        x = sandPixel.x;
        y = sandPixel.y;
        color = sandPixel.color;
        IndexColor = sandPixel.IndexColor;
    }

    /// <summary>Starts a trail fade from the current colour. Nothing on the board reads the trail.</summary>
    public void GetValueTrailColor()
    {
        colorTrail = color;
        transitionStartTime = Time.RealSeconds;
        transitionDuration = 10;
    }
}
