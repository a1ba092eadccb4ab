using Grainbridge.Desktop.Platform;
using Grainbridge.Engine;
using Grainbridge.Engine.Interface;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// Draws the display frames: a dark background, the scene's sprites (moved by the camera shake), the
/// canvases in sorting order, the letterbox bars, then the immediate-mode labels on top. Each frame is
/// first recorded as a list of drawing calls; only where it differs from the frame before is it drawn
/// into the kept picture of the window (<see cref="IFrameSurface"/>), and a frame that changes nothing
/// draws nothing, so an idle screen costs almost no time.
/// </summary>
public sealed class Renderer : IDisposable
{
    public static readonly Color Background = new(14, 14, 20, 255);

    private readonly TextureCache _textures = new();
    private readonly GameFont _font;
    private readonly SpriteDrawer _sprites;
    private readonly CanvasDrawer _canvases;
    private readonly GuiDrawer _labels;
    private readonly ImmediateGui _gui = new();
    private readonly DrawList _list = new();
    private readonly DrawListPlayer _player;
    private readonly IFrameSurface _surface;
    private readonly Func<Engine.Graphics.Texture2D, (int First, int Count)?> _changedRows;

    /// <param name="wholeWindowOnly">Keep the picture in a texture shown whole, even where the window can be shown in part.</param>
    public Renderer(GameFont font, bool wholeWindowOnly = false)
    {
        _font = font;
        var text = new TextDrawer(font);
        _sprites = new SpriteDrawer(_textures);
        _canvases = new CanvasDrawer(_textures, font, text);
        _labels = new GuiDrawer(font, text);
        _player = new DrawListPlayer(_textures, font);
        // Made once: a method group handed over every frame would be a new delegate every frame.
        _changedRows = _textures.ChangedRows;
        _surface = !wholeWindowOnly && GlxCopySubBuffer.ForCurrentWindow() is { } copy ? new WindowSurface(copy) : new TextureSurface();
    }

    /// <summary>How the picture reaches the window, said once in the log: the two differ in cost, not in what is shown.</summary>
    public string SurfaceName => _surface is WindowSurface
        ? "Drawing: the window's back buffer, shown in part (GLX_MESA_copy_sub_buffer)"
        : "Drawing: a texture the size of the window, shown whole";

    /// <summary>
    /// Records this frame and draws what changed into the picture; returns that region, empty when
    /// nothing changed. <paramref name="whole"/> draws all of it, whatever changed.
    /// </summary>
    public DamageRect Update(EngineRuntime runtime, bool whole = false)
    {
        var screen = runtime.Screen;
        _list.Begin();
        _list.Clear(Background, new Rectangle(0, 0, screen.Width, screen.Height));
        _sprites.Record(runtime, _list);
        _canvases.Record(runtime, _list);
        Letterbox.Record(screen, _list);
        _gui.Clear();
        runtime.RunGui(_gui);
        _labels.Record(_gui, _list);

        if (_surface.Resize(screen.Width, screen.Height) || whole)
        {
            _list.Forget();
        }

        var damage = _list.Damage(_changedRows).Intersect(new DamageRect(0, 0, screen.Width, screen.Height));
        _textures.EndFrame();
        if (!damage.IsEmpty)
        {
            _surface.BeginDrawingInto();
            _player.Play(_list, damage);
            _surface.EndDrawingInto();
        }

        return damage;
    }

    /// <summary>Shows <paramref name="region"/> of the picture (or all of it), then reads the window's events; see <see cref="IFrameSurface.Show"/>.</summary>
    public void Show(DamageRect region, Action? whileInBackBuffer = null) => _surface.Show(region, whileInBackBuffer);

    public void Dispose()
    {
        _surface.Dispose();
        _textures.Dispose();
        _font.Dispose();
    }
}
