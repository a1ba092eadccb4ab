using Grainbridge.Engine;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// Draws one display frame: a dark background, the scene's sprites (moved by the camera shake), the
/// canvases in sorting order, the letterbox bars, then the immediate-mode labels on top.
/// </summary>
public sealed class Renderer : IDisposable
{
    public static readonly Raylib_cs.Color Background = new(14, 14, 20, 255);

    private readonly TextureCache _textures = new();
    private readonly GameFont _font;
    private readonly SpriteDrawer _sprites;
    private readonly CanvasDrawer _canvases;
    private readonly GuiDrawer _labels;
    private readonly ImmediateGui _gui = new();

    public Renderer(GameFont font)
    {
        _font = font;
        var text = new TextDrawer(font);
        _sprites = new SpriteDrawer(_textures);
        _canvases = new CanvasDrawer(_textures, font, text);
        _labels = new GuiDrawer(font, text);
    }

    public void Draw(EngineRuntime runtime)
    {
        ClearBackground(Background);
        _sprites.Draw(runtime);
        _canvases.Draw(runtime);
        Letterbox.Draw(runtime.Screen);
        _gui.Clear();
        runtime.RunGui(_gui);
        _labels.Draw(_gui);
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _textures.Dispose();
        _font.Dispose();
    }
}
