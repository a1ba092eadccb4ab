using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Interface;

/// <summary>
/// The root of an interface tree; canvases draw and take pointer hits in sorting order, and a canvas
/// whose order changes while enabled moves to its new place at once (last among canvases of that order).
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    /// <summary>Lower orders are drawn first and hit last; a change takes effect at once.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
            {
                return;
            }

            _sortingOrder = value;
            if (GameObject != null)
            {
                Runtime.Events.Resort(this);
            }
        }
    }

    protected override void OnEnable() => Runtime.Events.AddCanvas(this);

    protected override void OnDisable() => Runtime.Events.RemoveCanvas(this);
}
