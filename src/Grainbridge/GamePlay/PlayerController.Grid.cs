namespace Grainbridge;

/// <summary>
/// The grid-writing rules: every draw or erase of a grain writes the cell at the grain's position
/// and that cell's colour-buffer element together.
/// </summary>
public partial class PlayerController
{
    internal void EraseBlock()
    {
        foreach (var grain in bolbs.sandPixels)
        {
            sandPixels[grain.x, grain.y].GetValues(grain.x, grain.y, colorBG, -1);
            sandPixelsColor[grain.x + MatrixRows * grain.y] = colorBG;
        }
    }

    internal void DrawBlock()
    {
        foreach (var grain in bolbs.sandPixels)
        {
            DrawFallingGrain(grain);
        }
    }

    private void DrawFallingGrain(SandPixel grain)
    {
        sandPixels[grain.x, grain.y].GetValues(grain.x, grain.y, grain.color, grain.IndexColor);
        sandPixelsColor[grain.x + MatrixRows * grain.y] = grain.color;
    }

    private void MarkLandedGrain(SandPixel grain)
    {
        sandPixels[grain.x, grain.y].GetValues(grain.x, grain.y, grain.color, grain.IndexColor);
        sandPixelsColor[grain.x + MatrixRows * grain.y] = colorBG;
    }

    internal void EraseLandedGrains(List<SandPixel> grains)
    {
        foreach (var grain in grains)
        {
            var cell = sandPixels[grain.x, grain.y];
            cell.GetValues(grain.x, grain.y, colorBG, -1);
            cell.IsSand = false;
            sandPixelsColor[grain.x + MatrixRows * grain.y] = colorBG;
        }
    }

    internal void DrawLandedGrains(List<SandPixel> grains)
    {
        foreach (var grain in grains)
        {
            var cell = sandPixels[grain.x, grain.y];
            cell.GetValues(grain.x, grain.y, grain.color, grain.IndexColor);
            cell.IsSand = true;
            sandPixelsColor[grain.x + MatrixRows * grain.y] = grain.color;
        }
    }
}
