using Grainbridge.Desktop.Platform;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// The picture in the window's own back buffer, which is not swapped, so it keeps what was drawn:
/// showing a frame copies only the changed rectangle to the window (<see cref="GlxCopySubBuffer"/>).
/// The one exception is a resize: the driver fits its buffers to the window's new size only at a swap,
/// so the first frame at a new size is swapped in whole, and the frame after it drawn whole again, as a
/// swap leaves nothing to keep in the back buffer.
/// </summary>
internal sealed class WindowSurface(GlxCopySubBuffer copy) : IFrameSurface
{
    private int _width;
    private int _height;
    private bool _swapNext;
    private bool _drawWholeNext;

    public bool Resize(int width, int height)
    {
        if (width == _width && height == _height)
        {
            bool whole = _drawWholeNext;
            _drawWholeNext = false;
            return whole;
        }

        _width = width;
        _height = height;
        _swapNext = true;
        return true;
    }

    public void BeginDrawingInto() => BeginDrawing();

    public void EndDrawingInto() => Raylib_cs.Rlgl.DrawRenderBatchActive();

    public void Show(DamageRect region, Action? whileInBackBuffer)
    {
        whileInBackBuffer?.Invoke();
        if (_swapNext)
        {
            _swapNext = false;
            _drawWholeNext = true;
            SwapScreenBuffer();
            PollInputEvents();
            return;
        }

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
