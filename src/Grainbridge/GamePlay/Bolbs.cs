using System.Numerics;

namespace Grainbridge;

/// <summary>The falling block: its grains, its centre at creation, and whether it still falls.</summary>
public sealed class Bolbs
{
    /// <summary>The block's grains in creation order (256 for every shape).</summary>
    public SandPixel[] sandPixels = Array.Empty<SandPixel>();

    /// <summary>The centre at creation; kept for reference only.</summary>
    public Vector2 PossCenter;

    public bool Alive = true;

    /// <summary>Takes the grains as the block's own, alive, with its centre noted.</summary>
    public void GetSandPixel(SandPixel[] sandPixels)
    {
        this.sandPixels = sandPixels;
        Alive = true;
        var (cx, cy) = CalculateBlockCenter();
        PossCenter = new Vector2(cx, cy);
    }

    public SandPixel[] ArrSandPixels() => sandPixels;

    /// <summary>The mean column and row of the grains, each with the remainder dropped.</summary>
    public (int x, int y) CalculateBlockCenter()
    {
        int count = sandPixels.Length;
        if (count == 0)
        {
            return (0, 0);
        }

        long sumX = 0;
        long sumY = 0;
        foreach (var grain in sandPixels)
        {
            sumX += grain.x;
            sumY += grain.y;
        }

        return ((int)(sumX / count), (int)(sumY / count));
    }

    /// <summary>
    /// A quarter turn counter-clockwise about the centre, pushed back inside the walls. Refused as a
    /// whole when a turned grain would leave the board's rows or not lie above the highest landed
    /// grain of its column (<paramref name="value"/>[x], -1 for an empty column). The turned grains
    /// are worked out first and written into the block's own grain objects only when the turn is
    /// made, which is the same as replacing them with turned copies but allocates nothing.
    /// </summary>
    public void Rotate(int[] value)
    {
        var (cx, cy) = CalculateBlockCenter();
        int lastColumn = KeySave.MatrixRows - 1;
        int wall = 0;
        foreach (var grain in sandPixels)
        {
            int turnedX = cx + cy - grain.y;
            if (turnedX < 0 && turnedX < wall)
            {
                wall = turnedX;
            }
            else if (turnedX > lastColumn && turnedX - lastColumn > wall)
            {
                wall = turnedX - lastColumn;
            }
        }

        foreach (var grain in sandPixels)
        {
            int turnedX = cx + cy - grain.y - wall;
            int turnedY = cy - cx + grain.x;
            // A block wider than the board could still stick out after the correction; such a turn cannot be made.
            if (turnedY < 0 || turnedY >= KeySave.MatrixCols || turnedX < 0 || turnedX > lastColumn || value[turnedX] >= turnedY)
            {
                return;
            }
        }

        foreach (var grain in sandPixels)
        {
            int turnedX = cx + cy - grain.y - wall;
            int turnedY = cy - cx + grain.x;
            grain.x = turnedX;
            grain.y = turnedY;
        }
    }
}
