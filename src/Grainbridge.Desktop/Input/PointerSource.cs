using System.Numerics;
using Grainbridge.Desktop.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Input;

/// <summary>
/// The mouse as the pointer (left button), or real touches where the platform reports them (the first
/// touch is then the pointer). Positions become window pixels with y upwards. Only changes are passed
/// on, so a script can drive the pointer while the mouse rests.
/// </summary>
public sealed class PointerSource
{
    private readonly (int Id, Vector2 Position)[] _touches = new (int, Vector2)[InputLatch.MaxTouches];
    private readonly List<bool> _transitions = new(4);
    private Vector2 _lastMouse = new(float.NaN);
    private bool _mouseOnScreen;
    private bool _touching;

    public void Poll(InputLatch latch)
    {
        float height = GetScreenHeight();
        int touchCount = Math.Min(GetTouchPointCount(), InputLatch.MaxTouches);
        if (touchCount > 0 || _touching)
        {
            PollTouches(latch, touchCount, height);
            return;
        }

        var mouse = GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        bool onScreen = IsCursorOnScreen();
        TakeButtonTransitions();
        bool released = _transitions.Contains(false);

        // Outside the window the mouse is no pointer, unless a press that began inside is still held.
        if ((onScreen || IsMouseButtonDown(MouseButton.Left) || released) && position != _lastMouse)
        {
            _lastMouse = position;
            latch.PointerMove(position);
        }

        foreach (bool press in _transitions)
        {
            if (press)
            {
                latch.PointerDown(position);
            }
            else
            {
                latch.PointerUp(position);
            }
        }

        if (!onScreen && _mouseOnScreen)
        {
            latch.PointerLeave();
        }

        _mouseOnScreen = onScreen;
    }

    /// <summary>
    /// Every press and release since the last poll, in order, where the window reports each one, so that
    /// a click that went down and up within one poll is still a click; else raylib's per-frame edges.
    /// </summary>
    private void TakeButtonTransitions()
    {
        _transitions.Clear();
        if (GlfwMouseButtons.Installed)
        {
            while (GlfwMouseButtons.TryTake(out bool press))
            {
                _transitions.Add(press);
            }

            return;
        }

        if (IsMouseButtonReleased(MouseButton.Left))
        {
            _transitions.Add(false);
        }

        if (IsMouseButtonPressed(MouseButton.Left))
        {
            _transitions.Add(true);
        }
    }

    private void PollTouches(InputLatch latch, int count, float height)
    {
        for (int i = 0; i < count; i++)
        {
            var p = GetTouchPosition(i);
            _touches[i] = (GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }

        latch.SetTouches(_touches.AsSpan(0, count));
        if (count > 0)
        {
            if (!_touching)
            {
                latch.PointerDown(_touches[0].Position);
            }
            else
            {
                latch.PointerMove(_touches[0].Position);
            }
        }
        else
        {
            latch.PointerUp(_lastMouse);
        }

        if (count > 0)
        {
            _lastMouse = _touches[0].Position;
        }

        _touching = count > 0;
    }
}
