namespace Grainbridge.Engine.Scenes;

public readonly record struct TriggerFired(GameObject Target, string Trigger, long Frame);

/// <summary>Every named animation trigger fired, in order (tests read it; hosts may listen).</summary>
public sealed class AnimationRecorder
{
    private const int Kept = 4096;

    // Room for all it keeps from the start: growing it would be garbage in the frames of play that fire triggers.
    private readonly List<TriggerFired> _fired = new(Kept);

    public IReadOnlyList<TriggerFired> Fired => _fired;

    public event Action<TriggerFired>? Triggered;

    public int Count(string trigger, GameObject? target = null) =>
        _fired.Count(f => f.Trigger == trigger && (target == null || f.Target == target));

    internal void Record(TriggerFired fired)
    {
        if (_fired.Count >= Kept)
        {
            _fired.RemoveRange(0, Kept / 2);
        }

        _fired.Add(fired);
        Triggered?.Invoke(fired);
    }
}
