namespace Grainbridge.Engine;

/// <summary>The root of an interface tree; canvases draw and take pointer hits in sorting order.</summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    protected override void OnEnable() => Runtime.Events.AddCanvas(this);

    protected override void OnDisable() => Runtime.Events.RemoveCanvas(this);
}
