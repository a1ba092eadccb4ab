using System.Numerics;
using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;
using Grainbridge.Tests.Perf;

namespace Grainbridge.Tests.Support;

/// <summary>
/// A seeded player for recorded games: for each new block it picks a column (often where its colour
/// lies, see <see cref="SoakPlayer.PickColumn"/>), steers there with the arrow keys, now and then turns
/// it and, unless careful, drops it; once in a while it drags or swipes on the board or holds an
/// on-screen button instead, so every kind of input reaches the board. It never pauses.
/// </summary>
public sealed class RecordPlayer(HeadlessHost host, int seed, bool careful = false)
{
    private static readonly string[] ControlButtons = ["BtnLeft", "BtnRight", "BtnDown", "BtnRotate"];

    private readonly Random _random = new(seed);
    private Bolbs? _steered;
    private int _targetX;
    private int _turnsLeft;
    private bool _drop;
    private int _pointerFrames;
    private Vector2 _pointer;
    private Vector2 _pointerStep;

    private static PlayerController Board => PlayerController.Instance!;

    /// <summary>Chooses the next frame's input.</summary>
    public void BeforeFrame()
    {
        if (_pointerFrames > 0 && --_pointerFrames == 0)
        {
            host.PointerAtLayout(_pointer, held: false);
        }
        else if (_pointerFrames > 0)
        {
            _pointer += _pointerStep;
            host.PointerAtLayout(_pointer, held: true);
        }

        var board = Board;
        if (!PlayerController.IsPlay || !board.bolbs.Alive)
        {
            return;
        }

        if (!ReferenceEquals(_steered, board.bolbs))
        {
            _steered = board.bolbs;
            _targetX = SoakPlayer.PickColumn(board, _random);
            _turnsLeft = _random.Next(4) == 0 ? _random.Next(1, 4) : 0;
            _drop = !careful && _random.Next(3) > 0;
            if (_pointerFrames == 0 && _random.Next(5) == 0)
            {
                StartPointer();
            }
        }

        if (_turnsLeft > 0 && _random.Next(4) == 0)
        {
            host.Press(Key.Space);
            _turnsLeft--;
            return;
        }

        int minX = board.bolbs.sandPixels.Min(g => g.x);
        host.Release(Key.Left);
        host.Release(Key.Right);
        if (minX < _targetX - 1)
        {
            host.Hold(Key.Right);
        }
        else if (minX > _targetX + 1)
        {
            host.Hold(Key.Left);
        }
        else if (_drop)
        {
            host.Press(Key.Down);
            _drop = false;
        }
    }

    /// <summary>Lets go of every key and the pointer, as a player reading the lose panel would.</summary>
    public void LetGo()
    {
        host.Release(Key.Left);
        host.Release(Key.Right);
        if (_pointerFrames > 0)
        {
            host.PointerAtLayout(_pointer, held: false);
            _pointerFrames = 0;
        }
    }

    // A drag across the board, a swipe down it, or a press held on one of the control buttons.
    private void StartPointer()
    {
        int kind = _random.Next(3);
        var centre = Scenes.GameSceneBuilder.BoardCenter;
        _pointer = kind == 2
            ? (host.Runtime.FindObject(ControlButtons[_random.Next(ControlButtons.Length)]) ?? throw new InvalidOperationException("No control button")).WorldCenter
            : centre + new Vector2(_random.Next(-100, 100), _random.Next(-200, 100));
        _pointerStep = kind switch
        {
            0 => new Vector2(_random.Next(2) == 0 ? -6 : 6, 0),
            1 => new Vector2(0, 12),
            _ => Vector2.Zero,
        };
        _pointerFrames = _random.Next(4, 20);
        host.PointerAtLayout(_pointer, held: true);
    }
}
