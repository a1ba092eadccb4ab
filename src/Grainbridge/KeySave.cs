using Grainbridge.Engine.Randomness;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>The stored-settings keys of the game and the board's constant tables.</summary>
public static class KeySave
{
    public static readonly string IndexLevel = "IndexLevel";
    public static readonly string IndexLevelClassic = "IndexLevelClassic";
    public static readonly string Music = "Music";
    public static readonly string Sound = "Sound";
    public static readonly string Vibrate = "Vibrate";
    public static readonly string MaxPoints = "MaxPoints";
    public static readonly string OpenModeClassic = "OpenModeClassic";
    public static readonly string Toturial = "Toturial";
    public static readonly string Language = "Language";
    public static readonly string ColourMode = "ColourMode";
    public static readonly string Controls = "Controls";

    /// <summary>Progress only ever moves forward, whoever else wrote the file meanwhile; switches are the last writer's.</summary>
    public static void MergeStoredProgress(StoredSettings settings)
    {
        foreach (string key in new[] { IndexLevel, MaxPoints, OpenModeClassic, Toturial })
        {
            settings.SetMerge(key, SettingMerge.Highest);
        }

        settings.SetMerge(IndexLevelClassic, SettingMerge.Counter);
    }

    /// <summary>Board width in cells (the number of columns), despite its name.</summary>
    public static readonly int MatrixRows = 80;

    /// <summary>Board height in cells (the number of rows), despite its name.</summary>
    public static readonly int MatrixCols = 160;

    public static readonly int Speed = 1;

    /// <summary>Side of one shape cell in grains.</summary>
    public static readonly int LengBlock = 8;

    /// <summary>Index in <see cref="BlockBase"/> of the shape last drawn by <see cref="RotateMatrixByAngle"/>.</summary>
    public static int RandomBlock;

    /// <summary>The five block shapes, indexed [row, column], row 0 drawn at the top.</summary>
    public static readonly int[][,] BlockBase =
    {
        new[,] { { 1, 1 }, { 1, 1 } },
        new[,] { { 1, 1, 1 }, { 0, 0, 1 } },
        new[,] { { 1, 1, 1, 1 } },
        new[,] { { 1, 1, 1 }, { 0, 1, 0 } },
        new[,] { { 1, 1, 0 }, { 0, 1, 1 } },
    };

    /// <summary>Neighbour offsets (dx, dy) of the clearing search, in visiting order.</summary>
    public static readonly (int dx, int dy)[] directions =
    {
        (0, 1), (0, -1), (1, 0), (-1, 0), (-1, 1), (-1, -1), (1, -1), (1, 1),
    };

    /// <summary>Grain-shading patterns, indexed [i, j]: i the column in the cell from its left, j the row from its top.</summary>
    public static readonly int[][,] ColorPixel =
    {
        new[,]
        {
            { 1, 1, 1, 1, 1, 1, 1, 1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, -1, 0, 0, 0, 0, -1 },
            { 1, 0, 0, 0, 0, -1, 0, -1 },
            { 1, 0, 0, 0, -1, -1, -1, -1 },
            { 1, 0, 0, 0, 0, -1, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, -1, -1, -1, -1, -1, -1, -1 },
        },
        new[,]
        {
            { 1, 1, 1, 1, 1, 1, 1, 1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, 0, -1, -1, 0, 0, -1 },
            { 1, 0, 0, -1, -1, 0, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, -1, -1, -1, -1, -1, -1, -1 },
        },
        new[,]
        {
            { 1, 1, 1, 1, 1, 1, 1, 1 },
            { 1, -1, 0, 0, 0, 0, -1, -1 },
            { 1, 0, -1, 0, 0, -1, 0, -1 },
            { 1, 0, 0, -1, -1, 0, 0, -1 },
            { 1, 0, 0, -1, -1, 0, 0, -1 },
            { 1, 0, -1, 0, 0, -1, 0, -1 },
            { 1, -1, 0, 0, 0, 0, -1, -1 },
            { 1, -1, -1, -1, -1, -1, -1, -1 },
        },
        new[,]
        {
            { 1, 1, 1, 1, 1, 1, 1, 1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, 0, 0, 0, 0, 0, 0, -1 },
            { 1, -1, -1, -1, -1, -1, -1, -1 },
        },
    };

    // Every base shape after 0 to 3 quarter turns, made once: a block's shape is only read.
    private static int[][][,]? _turnedShapes;

    /// <summary>A random base shape turned by a random number of clockwise quarter turns; sets <see cref="RandomBlock"/>.</summary>
    public static int[,] RotateMatrixByAngle()
    {
        int turns = Rng.Range(0, 4);
        RandomBlock = Rng.Range(0, BlockBase.Length);
        _turnedShapes ??= BlockBase.Select(TurnsOf).ToArray();
        return _turnedShapes[RandomBlock][turns];
    }

    private static int[][,] TurnsOf(int[,] shape)
    {
        var turns = new int[4][,];
        turns[0] = shape;
        for (int t = 1; t < 4; t++)
        {
            var m = turns[t - 1];
            int rows = m.GetLength(0);
            int cols = m.GetLength(1);
            var n = new int[cols, rows];
            for (int k = 0; k < cols; k++)
            {
                for (int j = 0; j < rows; j++)
                {
                    n[k, j] = m[rows - 1 - j, k];
                }
            }

            turns[t] = n;
        }

        return turns;
    }

    /// <summary>One of the four shading patterns at random (the stored table itself).</summary>
    public static int[,] GetColorMatrix() => ColorPixel[Rng.Range(0, ColorPixel.Length)];
}
