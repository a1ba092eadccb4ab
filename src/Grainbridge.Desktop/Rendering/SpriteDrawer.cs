using System.Numerics;
using Grainbridge.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Draws every active sprite renderer of the scene (in creation order), filling its object's rectangle, moved by the camera shake.</summary>
public sealed class SpriteDrawer(TextureCache textures)
{
    public void Draw(EngineRuntime runtime)
    {
        var screen = runtime.Screen;
        var shake = Engine.Camera.Main?.ShakeOffset ?? Vector2.Zero;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is SpriteRenderer { Sprite: { } sprite } renderer && renderer.IsActiveAndEnabled)
                {
                    var target = LayoutMapping.ToWindow(o.WorldRect, screen, shake);
                    var texture = textures.Get(sprite.Texture);
                    var source = new Rectangle(0, 0, texture.Width, texture.Height);
                    DrawTexturePro(texture, source, target, Vector2.Zero, 0, ColorConversion.ToRaylib(renderer.Tint));
                }
            }
        }
    }
}
