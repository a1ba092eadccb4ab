namespace Grainbridge;

/// <summary>The shape and palette index chosen for the next block.</summary>
public sealed class TypeMatrixBlock
{
    /// <summary>A shape matrix indexed [row, column], row 0 at the top; never modified.</summary>
    public int[,] matrixBlock = KeySave.BlockBase[0];

    public int IndexClolor;
}
