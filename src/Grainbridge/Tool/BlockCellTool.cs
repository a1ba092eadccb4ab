using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge;

/// <summary>A cell of a shape grid in a scene: a click marks it (red) or unmarks it (green).</summary>
public sealed class BlockCellTool : Component, IPointerClickHandler
{
    public bool IsChose;
    public int row;
    public int col;

    public void OnPointerClick()
    {
        var image = GameObject.GetComponent<Image>();
        if (IsChose)
        {
            SetColor(image, new Color(0, 1, 0, 1));
            IsChose = false;
        }
        else
        {
            SetColor(image, new Color(1, 0, 0, 1));
            IsChose = true;
        }
    }

    public void GetIndexMatrix(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image != null)
        {
            image.Color = color;
        }
    }
}
