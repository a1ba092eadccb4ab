using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Graphics;

/// <summary>Shows a sprite in the scene (below every canvas), filling its object's rectangle.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Tint { get; set; } = Color.White;
}
