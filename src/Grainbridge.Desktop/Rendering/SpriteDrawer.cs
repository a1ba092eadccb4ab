/*
 * Walks the scene's objects and their components and records one whole-texture call per enabled
 * sprite, so a later sprite covers an earlier one.
 */
using System.Numerics;
using Grainbridge.Engine;
using Grainbridge.Engine.Graphics;
using Raylib_cs;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Records every active sprite renderer of the scene (in creation order), filling its object's rectangle, moved by the camera shake.</summary>
public sealed class SpriteDrawer(TextureCache textures)
{
    public void Record(EngineRuntime runtime, DrawList list)
    {
        var screen = runtime.Screen;
        var shake = Engine.Graphics.Camera.Main?.ShakeOffset ?? Vector2.Zero;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is SpriteRenderer { Sprite: { } sprite } renderer && renderer.IsActiveAndEnabled)
                {
                    // The shift is in layout units and scaled with the rectangle: 2 units at scale
                    // 3 move it 6 pixels.
                    var target = LayoutMapping.ToWindow(o.WorldRect, screen, shake);
                    // Called for its effects: it uploads a new version before the renderer asks
                    // for changed rows, and marks the texture used, which delays its eviction.
                    textures.Get(sprite.Texture);
                    var source = new Rectangle(0, 0, sprite.Texture.Width, sprite.Texture.Height);
                    list.Texture(sprite.Texture, source, target, ColorConversion.ToRaylib(renderer.Tint));
                }
            }
        }
    }
}
