using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Interface;

/// <summary>Something drawn on a canvas that may take pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer hits: the pointer over it counts as over the interface.</summary>
    public bool RaycastTarget { get; set; } = true;
}
