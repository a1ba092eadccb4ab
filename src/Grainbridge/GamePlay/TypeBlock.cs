namespace Grainbridge;

/// <summary>A chosen cell of a shape grid: the record behind the cell-marking tool.</summary>
public sealed class TypeBlock
{
    public int row;
    public int col;
    public bool IsChose;
}
