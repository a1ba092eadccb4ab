using System.Collections;
using System.Numerics;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge.Engine.Graphics;

/// <summary>The scene camera: the host offsets the drawing of sprites (not canvases) by <see cref="ShakeOffset"/>.</summary>
public sealed class Camera : Component
{
    private readonly ShakeSteps _steps;
    private Routine? _shake;

    public Camera()
    {
        _steps = new ShakeSteps(this);
    }

    public static Camera? Main { get; private set; }

    /// <summary>The current shake displacement in layout units.</summary>
    public Vector2 ShakeOffset { get; private set; }

    /// <summary>Shakes the view with a decaying jitter of <paramref name="amplitude"/> layout units.</summary>
    public void Shake(float amplitude, float seconds)
    {
        // One routine and one set of steps, restarted: a shake comes with every landing and must leave no garbage.
        _steps.Begin(amplitude, seconds);
        _shake = _shake == null ? StartRoutine(_steps) : Runtime.Routines.Restart(_shake);
    }

    protected override void Awake()
    {
        Main ??= this;
    }

    protected override void OnDestroy()
    {
        if (Main == this)
        {
            Main = null;
        }
    }

    /// <summary>A decaying jitter, one step a frame, until its time is up.</summary>
    private sealed class ShakeSteps(Camera camera) : IEnumerator
    {
        private float _amplitude;
        private float _seconds;
        private float _elapsed;
        private int _step;

        public object? Current => null;

        public void Begin(float amplitude, float seconds)
        {
            _amplitude = amplitude;
            _seconds = seconds;
            _elapsed = 0;
            _step = 0;
        }

        public bool MoveNext()
        {
            if (!(_elapsed < _seconds))
            {
                camera.ShakeOffset = Vector2.Zero;
                return false;
            }

            float k = 1 - _elapsed / _seconds;
            // A fixed pattern rather than the shared random source: effects must not shift the game's draws.
            float angle = _step * 2.399963f;
            camera.ShakeOffset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _amplitude * k;
            _elapsed += Time.UnscaledDeltaTime;
            _step++;
            return true;
        }

        public void Reset() => Begin(_amplitude, _seconds);
    }
}

/// <summary>A clip that shakes the main camera.</summary>
public sealed class ShakeClip(float amplitude, float seconds) : IAnimationClip
{
    public void Play(Animator animator) => Camera.Main?.Shake(amplitude, seconds);
}

/// <summary>A clip that pops its object's scale up and back, with one tween reused for both halves and every play.</summary>
public sealed class PopClip(float peak, float seconds) : IAnimationClip
{
    private TweenRunner? _tweens;
    private Tween? _tween;
    private Action? _settle;

    public void Play(Animator animator)
    {
        var target = animator.GameObject;
        var tweens = _tweens = target.Runtime.Tweens;
        tweens.Kill(target);
        target.LocalScale = Vector3.One;
        if (_tween == null || _tween.Target != target)
        {
            _tween = tweens.Scale(target, peak, seconds / 2, realTime: true);
        }
        else
        {
            tweens.Replay(_tween, peak, seconds / 2);
        }

        _tween.Then(_settle ??= Settle);
    }

    private void Settle() => _tweens!.Replay(_tween!, 1f, seconds / 2);
}
