/*
 * Turns the host's snapshot into the input that game code reads during a frame. Begin does the
 * work: it copies the snapshot, compares the pointer with the previous call's to find presses and
 * releases, and rebuilds the touch list. The other members only read what it left, so it must run
 * once a frame, before them.
 */
using System.Numerics;
using Grainbridge.Engine.Interface;

namespace Grainbridge.Engine.Inputs;

/// <summary>
/// This frame's input as the game reads it. Without real touches the held pointer is the touch:
/// press begins it, a changed position moves it, release ends it.
/// </summary>
public sealed class InputState
{
    private readonly InputSnapshot _current = new();
    private readonly List<Touch> _touches = new();
    private bool _pointerWasHeld;
    private Vector2 _lastPointer;

    public bool PointerPresent => _current.PointerPresent;

    /// <summary>Window pixels, y upwards.</summary>
    public Vector2 PointerPosition => _current.PointerPosition;

    /// <summary>The pointer in layout units (y downwards).</summary>
    public Vector2 PointerLayoutPosition { get; private set; }

    public bool PointerHeld => _current.PointerHeld;

    public bool PointerWentDown { get; private set; }

    public bool PointerWentUp { get; private set; }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKeyDown(Key key) => _current.WentDown(key);

    public bool GetKey(Key key) => _current.IsHeld(key);

    internal void Begin(InputSnapshot snapshot, ScreenInfo screen)
    {
        snapshot.CopyTo(_current);
        // A pointer that vanishes while held counts as released, so its touch still ends.
        bool held = _current.PointerPresent && _current.PointerHeld;
        PointerWentDown = held && !_pointerWasHeld;
        PointerWentUp = !held && _pointerWasHeld;
        PointerLayoutPosition = screen.ScreenToLayout(_current.PointerPosition);

        _touches.Clear();
        if (_current.Touches.Count > 0)
        {
            _touches.AddRange(_current.Touches);
        }
        else if (PointerWentDown)
        {
            _touches.Add(new Touch(0, TouchPhase.Began, _current.PointerPosition));
        }
        else if (held)
        {
            // Held at (10, 5), then (12, 5), then (12, 5) again gives Began, Moved, Stationary.
            var phase = _current.PointerPosition != _lastPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, phase, _current.PointerPosition));
        }
        else if (PointerWentUp)
        {
            _touches.Add(new Touch(0, TouchPhase.Ended, _current.PointerPosition));
        }

        // Saved last, because the comparisons above need the previous frame's values.
        _pointerWasHeld = held;
        _lastPointer = _current.PointerPosition;
    }
}
