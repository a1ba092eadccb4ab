using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// The picture in a texture of the window's size, copied whole to the window and swapped in to show
/// it: for where the window cannot be shown in part. The copy leaves blending off, so the colours reach
/// the window as they are: blending would weigh them by the alpha that drawing leaves in the texture.
/// </summary>
public sealed class TextureSurface : IFrameSurface
{
    private RenderTexture2D _target;

    public bool Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return false;
        }

        if (_target.Id != 0)
        {
            UnloadRenderTexture(_target);
        }

        _target = LoadRenderTexture(width, height);
        return true;
    }

    public void BeginDrawingInto() => BeginTextureMode(_target);

    public void EndDrawingInto() => EndTextureMode();

    public void Show(DamageRect region, Action? whileInBackBuffer)
    {
        BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative height reads them top-down.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        whileInBackBuffer?.Invoke();
        EndDrawing();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            UnloadRenderTexture(_target);
        }
    }
}
