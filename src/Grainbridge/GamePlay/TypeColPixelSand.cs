namespace Grainbridge;

/// <summary>
/// One column of the sand store: its landed grains in order of rising row. Room for a full column is
/// made at once, so that landings do not grow the list during play.
/// </summary>
public sealed class TypeColPixelSand
{
    public List<SandPixel> sandPixels = new(KeySave.MatrixCols);
}
