namespace Grainbridge.Engine;

/// <summary>The root of an interface tree; canvases draw and take pointer hits in sorting order.</summary>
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
            if (IsActiveAndEnabled)
            {
                Runtime.Events.RemoveCanvas(this);
                Runtime.Events.AddCanvas(this);
            }
        }
    }

    protected override void OnEnable() => Runtime.Events.AddCanvas(this);

    protected override void OnDisable() => Runtime.Events.RemoveCanvas(this);
}
