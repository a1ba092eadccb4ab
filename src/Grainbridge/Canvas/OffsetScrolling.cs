using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>Scrolls an image's texture along the diagonal without end, on game time.</summary>
public class OffsetScrolling : Component
{
    /// <summary>Texture repeats per second.</summary>
    public float scrollSpeed = 0.1f;

    /// <summary>The image whose texture is scrolled; its texture must repeat.</summary>
    public Image? renderer;

    protected override void Update()
    {
        if (renderer == null)
        {
            return;
        }

        float travelled = Time.GameSeconds * scrollSpeed;
        float o = Math.Clamp(travelled - MathF.Truncate(travelled), 0f, 1f);
        renderer.TextureOffset = new Vector2(o, o);
    }
}
