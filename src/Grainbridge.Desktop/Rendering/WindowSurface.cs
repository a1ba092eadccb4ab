using Grainbridge.Desktop.Platform;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// The picture in the window's own back buffer, which is never swapped, so it keeps what was drawn:
/// showing a frame copies only the changed rectangle to the window (<see cref="GlxCopySubBuffer"/>).
/// </summary>
internal sealed class WindowSurface(GlxCopySubBuffer copy) : IFrameSurface
{
    private int _width;
    private int _height;

    public bool Resize(int width, int height)
    {
        if (width == _width && height == _height)
        {
            return false;
        }

        // A resized back buffer holds nothing to keep.
        _width = width;
        _height = height;
        return true;
    }

    public void BeginDrawingInto() => BeginDrawing();

    public void EndDrawingInto() => Raylib_cs.Rlgl.DrawRenderBatchActive();

    public void Show(DamageRect region, Action? whileInBackBuffer)
    {
        whileInBackBuffer?.Invoke();
        var shown = region.Intersect(new DamageRect(0, 0, _width, _height));
        if (!shown.IsEmpty)
        {
            // The back buffer may have more pixels than the window has units (HiDPI).
            float sx = GetRenderWidth() / (float)Math.Max(1, _width);
            float sy = GetRenderHeight() / (float)Math.Max(1, _height);
            int x = (int)MathF.Floor(shown.X * sx);
            int top = (int)MathF.Floor(shown.Y * sy);
            int right = (int)MathF.Ceiling(shown.Right * sx);
            int bottom = (int)MathF.Ceiling(shown.Bottom * sy);
            copy.Copy(x, GetRenderHeight() - bottom, right - x, bottom - top);
        }

        PollInputEvents();
    }

    public void Dispose()
    {
    }
}
