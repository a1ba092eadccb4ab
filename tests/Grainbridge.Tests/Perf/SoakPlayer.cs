using System.Numerics;
using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Tests.Perf;

/// <summary>
/// A seeded random player for long runs. For each new block it picks a column to steer to (often
/// one whose top grain has the block's colour, so bridges form) and steers with the arrow keys,
/// turns and drops; over that it throws in every other way to play at random: keys, drags, swipes
/// and taps on the board, presses on the on-screen buttons, the buttons' handlers called directly,
/// and pauses. After a lost or won game it waits a little, as a player reading the panel would,
/// and continues with a new game of the other mode, the way the panels' continue buttons do
/// (every other one on a board of bands, see <see cref="LoadBands"/>).
/// </summary>
internal sealed class SoakPlayer
{
    private static readonly string[] ControlButtons = ["BtnLeft", "BtnRight", "BtnDown", "BtnRotate"];

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly Vector2 _boardLow;
    private readonly Vector2 _boardHigh;

    private Bolbs? _steered;
    private int _targetX;
    private int _turnsLeft;
    private bool _dropWhenThere;
    private bool _wild;

    private readonly Dictionary<Key, long> _heldUntil = new();
    private Gesture _gesture = Gesture.None;
    private Vector2 _pointer;
    private long _gestureEnds;
    private long _handlerReleaseAt = -1;
    private Action? _handlerRelease;
    private long _pauseEnds = -1;
    private long _continueAt = -1;
    private bool _bandsPending;

    public SoakPlayer(HeadlessHost host, int seed)
    {
        _host = host;
        _random = new Random(seed);
        var centre = Scenes.GameSceneBuilder.BoardCenter;
        var half = Scenes.GameSceneBuilder.BoardSize / 2;
        _boardLow = centre - half + new Vector2(8, 8);
        _boardHigh = centre + half - new Vector2(8, 8);
    }

    private enum Gesture
    {
        None,
        Drag,
        Swipe,
        Tap,
        Button,
    }

    public int ClassicGames { get; private set; } = 1;

    public int ChallengeGames { get; private set; }

    private static PlayerController Board => PlayerController.Instance!;

    /// <summary>Chooses this frame's input; call before the frame is stepped.</summary>
    public void BeforeFrame(long frame)
    {
        if (_continueAt >= 0)
        {
            if (frame >= _continueAt)
            {
                Continue();
            }

            return;
        }

        if (_bandsPending)
        {
            LayBandsWhenTheClearOutHasEnded();
        }

        ReleaseDue(frame);
        Steer();
        Chaos(frame, _wild ? 1000 : 4000);
    }

    /// <summary>Notices a finished game once the frame has run.</summary>
    public void AfterFrame(long frame)
    {
        var canvas = CanvasManager.Instance!;
        bool ended = canvas.LoseManager!.ActiveSelf || canvas.WinManager!.ActiveSelf;
        if (_continueAt < 0 && !PlayerController.IsPlay && ended)
        {
            ReleaseEverything();
            _continueAt = frame + _random.Next(1, 240);
        }
    }

    private void Continue()
    {
        _continueAt = -1;
        var canvas = CanvasManager.Instance!;
        canvas.LoseManager!.SetActive(false);
        canvas.WinManager!.SetActive(false);
        bool challenge = !GameManager.IsMoveChallenger;
        GameManager.IsMoveChallenger = challenge;
        if (challenge)
        {
            ChallengeGames++;
        }
        else
        {
            ClassicGames++;
        }

        GameManager.Instance!.LoadLevel();
        Board.OnReset();

        // Random play alone rarely bridges; every other game starts on a few bands of the colours in
        // play, so that flashes, removals and won levels come up often too.
        _bandsPending = _random.Next(2) == 0;
    }

    /// <summary>
    /// The last game's clear-out runs on into the new game until it finds the store empty (one frame
    /// after the reset), so the bands are laid only once it has ended.
    /// </summary>
    private void LayBandsWhenTheClearOutHasEnded()
    {
        if (ClearOut.Runs(_host.Runtime, Board))
        {
            return;
        }

        _bandsPending = false;
        LoadBands();
    }

    /// <summary>One to four bands of one to three rows, each of a colour in play, some with a hole.</summary>
    private void LoadBands()
    {
        var colours = Board.typeColors;
        var rows = new List<string>();
        int bands = _random.Next(1, 5);
        for (int b = 0; b < bands; b++)
        {
            char colour = (char)('0' + colours[_random.Next(colours.Length)].IndexColor);
            int hole = _random.Next(3) == 0 ? _random.Next(KeySave.MatrixRows) : -1;
            int height = _random.Next(1, 4);
            for (int h = 0; h < height; h++)
            {
                var row = new string(colour, KeySave.MatrixRows).ToCharArray();
                if (hole >= 0)
                {
                    row[hole] = '.';
                }

                // The picture lists the top row first, so each band goes above the ones before it.
                rows.Insert(0, new string(row));
            }
        }

        BoardFixture.Load(Board, rows, "soak bands");
    }

    /// <summary>Steers every new block to a column, often one whose top grain has its colour.</summary>
    private void Steer()
    {
        var board = Board;
        if (!board.bolbs.Alive || !PlayerController.IsPlay)
        {
            return;
        }

        if (!ReferenceEquals(_steered, board.bolbs))
        {
            _steered = board.bolbs;
            _targetX = PickColumn(board, _random);
            _turnsLeft = _random.Next(4) == 0 ? _random.Next(1, 4) : 0;
            _dropWhenThere = _random.Next(3) > 0;
            _wild = _random.Next(3) == 0;
        }

        if (_turnsLeft > 0 && _random.Next(4) == 0)
        {
            _host.Press(Key.Space);
            _turnsLeft--;
            return;
        }

        int minX = board.bolbs.sandPixels.Min(g => g.x);
        if (minX < _targetX - 1)
        {
            Hold(Key.Right, 0);
        }
        else if (minX > _targetX + 1)
        {
            Hold(Key.Left, 0);
        }
        else
        {
            _host.Release(Key.Left);
            _host.Release(Key.Right);
            if (_dropWhenThere)
            {
                _host.Press(Key.Down);
                _dropWhenThere = false;
            }
        }
    }

    /// <summary>
    /// Mostly the place where the most columns under the block end in the block's colour, lower
    /// places first, so that patches of one colour grow into bridges; otherwise anywhere.
    /// </summary>
    internal static int PickColumn(PlayerController board, Random random)
    {
        var grains = board.bolbs.sandPixels;
        int colour = grains[0].IndexColor;
        int width = grains.Max(g => g.x) - grains.Min(g => g.x) + 1;
        var columns = board.sandsManager.typeColPixelSands;
        if (random.Next(4) == 0)
        {
            return random.Next(0, columns.Length - width + 1);
        }

        int best = 0;
        int bestScore = int.MinValue;
        for (int x = 0; x + width <= columns.Length; x++)
        {
            int score = 0;
            for (int c = Math.Max(0, x - 1); c < Math.Min(columns.Length, x + width + 1); c++)
            {
                var column = columns[c].sandPixels;
                score += column.Count == 0 ? 2 : column[^1].IndexColor == colour ? 6 : 0;
                score -= column.Count / 8;
            }

            score += random.Next(3);
            if (score > bestScore)
            {
                best = x;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>Every other way of playing, at random; the larger <paramref name="calm"/>, the rarer.</summary>
    private void Chaos(long frame, int calm)
    {
        var host = _host;
        int roll = _random.Next(calm);
        switch (roll)
        {
            case < 15:
                host.Press(Key.Space);
                break;
            case < 35:
                Hold(_random.Next(2) == 0 ? Key.Left : Key.Right, frame + _random.Next(1, 30));
                break;
            case < 42:
                host.Press(Key.Down);
                break;
            case < 62 when _gesture == Gesture.None:
                StartGesture(frame);
                break;
            case < 70 when _handlerRelease == null:
                PressHandler(frame);
                break;
            case < 71 when _pauseEnds < 0:
                PlayerController.IsPause = true;
                _pauseEnds = frame + _random.Next(1, 90);
                break;
        }

        MoveGesture(frame);
    }

    private void StartGesture(long frame)
    {
        _gesture = (Gesture)_random.Next(1, 5);
        _gestureEnds = frame + _gesture switch
        {
            Gesture.Tap => _random.Next(1, 4),
            Gesture.Button => _random.Next(1, 40),
            _ => _random.Next(3, 30),
        };
        _pointer = _gesture == Gesture.Button
            ? ControlButton(_random.Next(ControlButtons.Length)).WorldCenter
            : new Vector2(_random.Next((int)_boardLow.X, (int)_boardHigh.X), _random.Next((int)_boardLow.Y, (int)_boardHigh.Y));
        _host.PointerAtLayout(_pointer, held: true);
    }

    private GameObject ControlButton(int i) =>
        _host.Runtime.FindObject(ControlButtons[i]) ?? throw new InvalidOperationException($"No object named {ControlButtons[i]}");

    private void MoveGesture(long frame)
    {
        if (_gesture == Gesture.None)
        {
            return;
        }

        if (frame >= _gestureEnds)
        {
            _host.PointerAtLayout(_pointer, held: false);
            _gesture = Gesture.None;
            return;
        }

        // Layout y grows downwards: a swipe down is a positive step here.
        var step = _gesture switch
        {
            Gesture.Drag => new Vector2(_random.Next(-8, 9), _random.Next(-2, 3)),
            Gesture.Swipe => new Vector2(_random.Next(-2, 3), _random.Next(5, 30)),
            _ => Vector2.Zero,
        };
        _pointer = Vector2.Clamp(_pointer + step, Vector2.Zero, Scenes.GameSceneBuilder.BoardCenter * 2);
        _host.PointerAtLayout(_pointer, held: true);
    }

    private void PressHandler(long frame)
    {
        var board = Board;
        switch (_random.Next(4))
        {
            case 0:
                board.BtnGetArrowLeftAndRight(_random.Next(2) == 0 ? -1 : 1);
                _handlerRelease = board.BtnExitArrowLeftAndRight;
                break;
            case 1:
                board.BtnArrowDown();
                _handlerRelease = board.BtnExitArrowDown;
                break;
            default:
                board.BtnRotateBlock();
                _handlerRelease = () => { };
                break;
        }

        _handlerReleaseAt = frame + _random.Next(1, 40);
    }

    private void Hold(Key key, long until)
    {
        _host.Hold(key);
        if (until > 0)
        {
            _heldUntil[key] = until;
        }
    }

    private void ReleaseDue(long frame)
    {
        foreach (var (key, until) in _heldUntil.Where(h => h.Value <= frame).ToList())
        {
            _host.Release(key);
            _heldUntil.Remove(key);
        }

        if (_handlerRelease != null && frame >= _handlerReleaseAt)
        {
            _handlerRelease();
            _handlerRelease = null;
        }

        if (_pauseEnds >= 0 && frame >= _pauseEnds)
        {
            PlayerController.IsPause = false;
            _pauseEnds = -1;
        }
    }

    private void ReleaseEverything()
    {
        foreach (var key in new[] { Key.Left, Key.Right, Key.Down, Key.Space })
        {
            _host.Release(key);
        }

        _heldUntil.Clear();
        if (_gesture != Gesture.None)
        {
            _host.PointerAtLayout(_pointer, held: false);
            _gesture = Gesture.None;
        }

        _handlerRelease?.Invoke();
        _handlerRelease = null;
        PlayerController.IsPause = false;
        _pauseEnds = -1;
    }
}
