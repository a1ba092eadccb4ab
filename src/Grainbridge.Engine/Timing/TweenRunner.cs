using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Timing;

/// <summary>Advances value tweens once per frame, on game time or real time.</summary>
public sealed class TweenRunner
{
    private readonly EngineRuntime _runtime;
    private readonly List<Tween> _tweens = new();
    private Tween[] _pass = new Tween[8];

    internal TweenRunner(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public IEnumerable<Tween> Running => _tweens.Where(t => !t.IsFinished);

    /// <summary>Tweens an image's fill amount from where it stands to <paramref name="to"/>.</summary>
    public Tween FillAmount(Image image, float to, float duration, bool realTime = false) =>
        Add(new Tween(image, () => image.FillAmount, v => image.FillAmount = v, to, duration, realTime));

    /// <summary>Tweens an object's uniform scale (from its current x scale) to <paramref name="to"/>.</summary>
    public Tween Scale(GameObject target, float to, float duration, bool realTime = false) =>
        Add(new Tween(target, () => target.LocalScale.X, v => target.LocalScale = new Vector3(v, v, v), to, duration, realTime));

    /// <summary>
    /// Runs a tween again, from where its target stands now to <paramref name="to"/>, keeping its target
    /// and time base: an effect that plays often reuses one tween instead of leaving one behind each time.
    /// </summary>
    public Tween Replay(Tween tween, float to, float duration)
    {
        tween.Restart(to, duration);
        // Still listed when it is running, was killed this frame, or restarts itself from its own follow-up.
        if (!_tweens.Contains(tween))
        {
            _tweens.Add(tween);
        }

        return tween;
    }

    /// <summary>Stops every running tween of a target without completing it.</summary>
    public void Kill(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target)
            {
                t.Kill();
            }
        }
    }

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void RunFrame()
    {
        int count = _tweens.Count;
        if (count == 0)
        {
            return;
        }

        if (_pass.Length < count)
        {
            _pass = new Tween[Math.Max(count, _pass.Length * 2)];
        }

        _tweens.CopyTo(_pass, 0);
        for (int i = 0; i < count; i++)
        {
            var t = _pass[i];
            _pass[i] = null!;
            t.Advance(t.RealTime ? _runtime.Clock.UnscaledDeltaTime : _runtime.Clock.DeltaTime);
        }

        _tweens.RemoveAll(static t => t.IsFinished);
    }
}
