using System.Numerics;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Input;

/// <summary>
/// Collects input events between simulation steps and hands each step its own snapshot. A key that
/// went down since the previous step counts in exactly one step, however many display frames or steps
/// come between; a pointer press or release counts in one step each, in order, so a click shorter than
/// a step is still a press in one step and a release in the next. Real touches get their phases
/// relative to the previous step.
/// </summary>
public sealed class InputLatch
{
    public const int MaxTouches = 10;

    private readonly InputSource[] _heldBy = new InputSource[(int)Key.Count];
    private readonly bool[] _wentDown = new bool[(int)Key.Count];
    private readonly int[] _presses = new int[(int)Key.Count];
    private readonly Queue<(bool Held, Vector2 Position)> _pointerTransitions = new(8);
    private readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];
    private readonly TouchPoint[] _previousTouches = new TouchPoint[MaxTouches];
    private bool _pointerPresent;
    private Vector2 _pointerPosition;
    private bool _pointerHeld;
    private bool _stepPointerHeld;
    private int _touchCount;
    private int _previousTouchCount;

    private readonly record struct TouchPoint(int Id, Vector2 Position);

    /// <summary>Told of every press, of every release that lets a key go, and of every pointer change, as they arrive.</summary>
    public IInputRecorder? Recorder { get; set; }

    public void Press(Key key, InputSource source)
    {
        _heldBy[(int)key] |= source;
        _wentDown[(int)key] = true;
        _presses[(int)key]++;
        Recorder?.Key(key, down: true);
    }

    /// <summary>Lets go, for <paramref name="source"/>, of every key whose entry in <paramref name="down"/> is false.</summary>
    public void ReleaseAllBut(ReadOnlySpan<bool> down, InputSource source)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (!down[k])
            {
                Release((Key)k, source);
            }
        }
    }

    /// <summary>
    /// How often the key went down since the last call, whichever source pressed it and however short
    /// the press: for keys the window acts on itself (F11), which no step reads.
    /// </summary>
    public int TakePresses(Key key)
    {
        int presses = _presses[(int)key];
        _presses[(int)key] = 0;
        return presses;
    }

    public void Release(Key key, InputSource source)
    {
        var before = _heldBy[(int)key];
        _heldBy[(int)key] &= ~source;
        if (before != 0 && _heldBy[(int)key] == 0)
        {
            Recorder?.Key(key, down: false);
        }
    }

    public bool IsHeldBy(Key key, InputSource source) => (_heldBy[(int)key] & source) != 0;

    /// <summary>Pointer positions are window pixels with y upwards.</summary>
    public void PointerMove(Vector2 position)
    {
        _pointerPresent = true;
        if (position != _pointerPosition)
        {
            Recorder?.Pointer(PointerChange.Move, position);
        }

        _pointerPosition = position;
    }

    public void PointerDown(Vector2 position) => PointerTransition(true, position);

    public void PointerUp(Vector2 position) => PointerTransition(false, position);

    /// <summary>The pointer left the window; ignored while it is held.</summary>
    public void PointerLeave()
    {
        if (!_pointerHeld)
        {
            _pointerPresent = false;
        }
    }

    /// <summary>The touches the platform reports right now (window pixels, y upwards).</summary>
    public void SetTouches(ReadOnlySpan<(int Id, Vector2 Position)> touches)
    {
        _touchCount = Math.Min(touches.Length, MaxTouches);
        for (int i = 0; i < _touchCount; i++)
        {
            _touches[i] = new TouchPoint(touches[i].Id, touches[i].Position);
        }
    }

    /// <summary>Fills the snapshot of the next step and starts collecting for the one after it.</summary>
    public void FillStep(InputSnapshot snapshot)
    {
        snapshot.Clear();
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (_wentDown[k])
            {
                snapshot.SetDown((Key)k);
            }
            else if (_heldBy[k] != 0)
            {
                snapshot.SetHeld((Key)k);
            }
        }

        Array.Clear(_wentDown);

        var position = _pointerPosition;
        if (_pointerTransitions.Count > 0)
        {
            var transition = _pointerTransitions.Dequeue();
            _stepPointerHeld = transition.Held;
            if (_pointerTransitions.Count > 0)
            {
                position = transition.Position;
            }
        }

        snapshot.PointerPresent = _pointerPresent || _stepPointerHeld;
        snapshot.PointerPosition = position;
        snapshot.PointerHeld = _stepPointerHeld;
        FillTouches(snapshot);
    }

    private void PointerTransition(bool held, Vector2 position)
    {
        _pointerPresent = true;
        if (_pointerHeld == held)
        {
            PointerMove(position);
            return;
        }

        _pointerPosition = position;
        _pointerHeld = held;
        Recorder?.Pointer(held ? PointerChange.Down : PointerChange.Up, position);
        _pointerTransitions.Enqueue((held, position));
    }

    private void FillTouches(InputSnapshot snapshot)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            var now = _touches[i];
            var phase = TouchPhase.Began;
            for (int j = 0; j < _previousTouchCount; j++)
            {
                if (_previousTouches[j].Id == now.Id)
                {
                    phase = _previousTouches[j].Position == now.Position ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }

            snapshot.Touches.Add(new Touch(now.Id, phase, now.Position));
        }

        for (int j = 0; j < _previousTouchCount; j++)
        {
            var before = _previousTouches[j];
            if (!ContainsTouch(before.Id))
            {
                snapshot.Touches.Add(new Touch(before.Id, TouchPhase.Ended, before.Position));
            }
        }

        Array.Copy(_touches, _previousTouches, _touchCount);
        _previousTouchCount = _touchCount;
    }

    private bool ContainsTouch(int id)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Id == id)
            {
                return true;
            }
        }

        return false;
    }
}
