using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Randomness;

namespace Grainbridge;

public partial class PlayerController
{
    /// <summary>Classic mode: one more palette colour joins the colours in play, while any is left.</summary>
    public virtual void GetColorInModeClassic()
    {
        int n = typeColors.Length;
        if (n >= typeColorsBase.Length)
        {
            return;
        }

        var grown = new TypeColor[n + 1];
        Array.Copy(typeColors, grown, n);
        grown[n] = typeColorsBase[n];
        typeColors = grown;
    }

    /// <summary>
    /// Challenge mode: the stage colours of the level, preceded by enough other palette colours (in
    /// palette order) to make four colours in all.
    /// </summary>
    public virtual void RandomListColor(List<TypeColor> value)
    {
        int n = value.Count;
        var others = new List<TypeColor>(typeColorsBase);
        foreach (var stageColor in value)
        {
            for (int i = 0; i < others.Count; i++)
            {
                if (others[i].IndexColor == stageColor.IndexColor)
                {
                    others.RemoveAt(i);
                    break;
                }
            }
        }

        int take = Math.Clamp(4 - n, 0, others.Count);
        var colors = new TypeColor[take + n];
        for (int i = 0; i < take; i++)
        {
            colors[i] = new TypeColor(others[i].color, others[i].IndexColor);
        }

        value.CopyTo(colors, take);
        typeColors = colors;
    }

    /// <summary>Chooses the next block's shape and colour and announces it to the preview.</summary>
    public void GetMatrixBlockNext()
    {
        typeMatrixBlock.matrixBlock = KeySave.RotateMatrixByAngle();
        int a = Rng.Range(0, typeColors.Length);
        var chosen = IsToturial ? typeColors[0] : typeColors[a];
        typeMatrixBlock.IndexClolor = chosen.IndexColor;
        CanvasManager.Instance?.GetMatrixBlock(colorPixel[typeMatrixBlock.IndexClolor]);
    }

    /// <summary>Builds the next block at the top centre of the board and chooses the one after it.</summary>
    public void CreateBolbs()
    {
        var shape = typeMatrixBlock.matrixBlock;
        int rows = shape.GetLength(0);
        int cols = shape.GetLength(1);
        int index = typeMatrixBlock.IndexClolor;
        var color = colorPixel[index];
        int cellGrains = KeySave.LengBlock * KeySave.LengBlock;

        int filled = 0;
        foreach (int v in shape)
        {
            if (v == 1)
            {
                filled++;
            }
        }

        var grains = new SandPixel[filled * cellGrains];
        int next = 0;
        for (int valX = 0; valX < cols; valX++)
        {
            for (int valY = 0; valY < rows; valY++)
            {
                if (shape[valY, valX] != 1)
                {
                    continue;
                }

                FillCell(grains, next, valX, valY, cols * KeySave.LengBlock, color, index);
                next += cellGrains;
            }
        }

        var block = new Bolbs();
        block.GetSandPixel(grains);
        bolbs = block;
        CountSpeed = 0;
        speed = 1;
        deltaXcontroll = 0;
        GetMatrixBlockNext();
        GetToturrial();
    }

    /// <summary>The 64 shaded grains of one shape cell: shape column valX, shape row valY, in a block valSpace grains wide.</summary>
    public SandPixel[] CreateBolbs(int valX, int valY, int valSpace, Color color, int IndexColor)
    {
        var grains = new SandPixel[KeySave.LengBlock * KeySave.LengBlock];
        FillCell(grains, 0, valX, valY, valSpace, color, IndexColor);
        return grains;
    }

    /// <summary>Makes the grains of one shape cell straight into the block's grain array, from <paramref name="at"/> on.</summary>
    private void FillCell(SandPixel[] grains, int at, int valX, int valY, int valSpace, Color color, int IndexColor)
    {
        int side = KeySave.LengBlock;
        var pattern = MatrixColorPixel ?? KeySave.ColorPixel[0];
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                var grain = new SandPixel();
                grain.GetValues(
                    MatrixRows / 2 + i + side * valX - valSpace / 2,
                    MatrixCols - 1 - j - side * valY,
                    GrainShading.Shade(color, pattern[i, j]),
                    IndexColor);
                grains[at + side * i + j] = grain;
            }
        }
    }

    /// <summary>
    /// One call of the fall: at normal speed the block steps on every SpeedDownBlock-th call, faster
    /// it steps on every call. A step that would put a grain below the floor or onto landed sand
    /// (only the target row is tested) lands the block where it is.
    /// </summary>
    public void DrawBolbs(int Speed)
    {
        if (!bolbs.Alive)
        {
            return;
        }

        bool steps = true;
        if (speed == 1)
        {
            steps = CountSpeed % SpeedDownBlock == 0;
            CountSpeed++;
        }

        if (Speed == 0)
        {
            steps = false;
        }

        var grains = bolbs.sandPixels;
        if (!steps)
        {
            DrawBlockInPlace();
            return;
        }

        foreach (var grain in grains)
        {
            int below = grain.y - Speed;
            if (below < 0 || sandPixels[grain.x, below].IsSand)
            {
                Land();
                return;
            }
        }

        MoveBlock(0, -Speed);
    }

    /// <summary>Moves the block Speed columns, or not at all when any grain would hit a wall or landed sand.</summary>
    public void ControllBolbs(int Speed)
    {
        if (!bolbs.Alive)
        {
            return;
        }

        var grains = bolbs.sandPixels;
        foreach (var grain in grains)
        {
            int x = grain.x + Speed;
            if (x < 0 || x > MatrixRows - 1 || sandPixels[x, grain.y].IsSand)
            {
                return;
            }
        }

        MoveBlock(Speed, 0);
    }

    /// <summary>The grains of a block that has just landed mark the colour map; the settling step draws them as sand.</summary>
    public void MergeSandPixel(SandPixel[] Pixels)
    {
        foreach (var grain in Pixels)
        {
            MarkLandedGrain(grain);
        }
    }

    private void Land()
    {
        AnimCam?.SetTrigger("Run");
        sandsManager.GetSandPixel(bolbs.sandPixels);
        MergeSandPixel(bolbs.sandPixels);
        bolbs.Alive = false;
        CreateBolbs();
    }
}
