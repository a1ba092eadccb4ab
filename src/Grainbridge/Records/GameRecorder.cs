using System.Numerics;

namespace Grainbridge.Records;

/// <summary>
/// Writes down a classic game as the board plays it: its seed, the settings that change play, the
/// touch it carried in, every input at the board's seam numbered by board frames, and the board's
/// checksum after every <see cref="GameRecord.ChecksumEvery"/>-th board frame (summed as the next
/// frame begins, so it covers the routines that ran after the frame's update). The board owns it and
/// calls <see cref="Begin"/> at a game's reset, <see cref="BeginFrame"/> before each frame of play,
/// and <see cref="Add"/> at each input it takes; a lost game is handed out once by
/// <see cref="TakeLostGame"/>. Its input and checksum lists are reused from game to game and sized
/// for long games, so recording allocates nothing per frame; the record handed out is a copy.
/// </summary>
public sealed class GameRecorder
{
    private readonly List<RecordedInput> _inputs = new(16 * 1024);
    private readonly List<ulong> _checksums = new(256);
    private readonly PlayerController _board;
    private KeyValuePair<string, int>[] _settings = [];
    private BoardTouch _carried;
    private int _carriedSettling;
    private int _seed;
    private bool _inFrame;

    internal GameRecorder(PlayerController board)
    {
        _board = board;
    }

    /// <summary>A classic game is being written down.</summary>
    public bool Recording { get; private set; }

    /// <summary>Board frames of the game so far; the frame of play running now, inside one.</summary>
    public int Frame { get; private set; }

    /// <summary>The inputs so far; the list is the recorder's own, valid until the next game begins.</summary>
    public IReadOnlyList<RecordedInput> Inputs => _inputs;

    /// <summary>The checksums so far, after board frames 600, 1200, …; the recorder's own list.</summary>
    public IReadOnlyList<ulong> Checksums => _checksums;

    /// <summary>Starts a game: what was written of the last one is dropped.</summary>
    internal void Begin(int seed, KeyValuePair<string, int>[] settings, BoardTouch carried, int carriedSettling)
    {
        _carriedSettling = carriedSettling;
        _inputs.Clear();
        _checksums.Clear();
        _seed = seed;
        _settings = settings;
        _carried = carried;
        Frame = 0;
        _inFrame = false;
        Recording = true;
    }

    /// <summary>Stops writing down without a record (a game of the other mode begins).</summary>
    internal void Stop() => Recording = false;

    /// <summary>A frame of play begins: the frame before it has ended, and may be due a checksum.</summary>
    internal void BeginFrame()
    {
        if (!Recording)
        {
            return;
        }

        if (Frame > 0 && Frame % GameRecord.ChecksumEvery == 0)
        {
            _checksums.Add(BoardChecksum.Of(_board));
        }

        Frame++;
        _inFrame = true;
    }

    /// <summary>The frame's update has run: inputs from now on reach the next frame.</summary>
    internal void EndFrame() => _inFrame = false;

    /// <summary>An input the board takes now: within the frame of play that runs, else before the next one. Once the game is lost nothing counts.</summary>
    internal void Add(BoardInput kind, int value = 0, Vector2 position = default)
    {
        if (!Recording || !PlayerController.IsPlay)
        {
            return;
        }

        var input = new RecordedInput(_inFrame ? Frame : Frame + 1, kind, value, position.X, position.Y);
        _inputs.Add(input.HasPosition ? input : input with { X = 0, Y = 0 });
    }

    /// <summary>
    /// The record of the game just lost, with its score, if it was not handed out yet: the game ended
    /// in the frame of play that ran last. Anything else (no classic game written down, one
    /// still in play) gives null.
    /// </summary>
    public GameRecord? TakeLostGame(long score, string leaderboardId)
    {
        if (!Recording || PlayerController.IsPlay || Frame == 0)
        {
            return null;
        }

        Recording = false;
        return new GameRecord
        {
            RulesVersion = GameRecord.CurrentRulesVersion,
            LeaderboardId = leaderboardId,
            Seed = _seed,
            Settings = _settings,
            CarriedTouch = _carried,
            CarriedSettling = _carriedSettling,
            Inputs = _inputs.ToArray(),
            Frames = Frame,
            Score = score,
            Checksums = _checksums.ToArray(),
        };
    }
}
