namespace Grainbridge.Records;

/// <summary>
/// A record's inputs handed back to the board in the order it took them: the buttons of a frame
/// before it runs (<see cref="TakeButton"/>), then at most one key and one touch inside it. What the
/// board does not take when its turn comes stays <see cref="Pending"/>, so a replay can tell an input
/// that never reached the board.
/// </summary>
internal sealed class RecordFeed(GameRecord record)
{
    private readonly IReadOnlyList<RecordedInput> _inputs = record.Inputs;
    private int _next;

    public int Seed => record.Seed;

    /// <summary>The next input not taken yet; null once all are.</summary>
    public RecordedInput? Pending => _next < _inputs.Count ? _inputs[_next] : null;

    public int PendingIndex => _next;

    public RecordedInput? TakeButton(int frame) => Take(frame, static i => i.IsButton);

    public BoardInput TakeKey(int frame) => Take(frame, static i => i.Kind <= BoardInput.DropKey)?.Kind ?? default;

    public RecordedInput? TakeTouch(int frame) => Take(frame, static i => i.Kind is >= BoardInput.TouchBegan and <= BoardInput.TouchEnded);

    private RecordedInput? Take(int frame, Func<RecordedInput, bool> kind)
    {
        if (_next < _inputs.Count && _inputs[_next].Frame == frame && kind(_inputs[_next]))
        {
            return _inputs[_next++];
        }

        return null;
    }
}
