using System.Collections;
using System.Numerics;

namespace Grainbridge.Engine;

/// <summary>The scene camera: the host offsets the drawing of sprites (not canvases) by <see cref="ShakeOffset"/>.</summary>
public sealed class Camera : Component
{
    private Routine? _shake;

    public static Camera? Main { get; private set; }

    /// <summary>The current shake displacement in layout units.</summary>
    public Vector2 ShakeOffset { get; private set; }

    /// <summary>Shakes the view with a decaying jitter of <paramref name="amplitude"/> layout units.</summary>
    public void Shake(float amplitude, float seconds)
    {
        StopRoutine(_shake);
        _shake = StartRoutine(ShakeSteps(amplitude, seconds));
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

    private IEnumerator ShakeSteps(float amplitude, float seconds)
    {
        float t = 0;
        int step = 0;
        while (t < seconds)
        {
            float k = 1 - t / seconds;
            // A fixed pattern rather than the shared random source: effects must not shift the game's draws.
            float angle = step * 2.399963f;
            ShakeOffset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * amplitude * k;
            t += Time.UnscaledDeltaTime;
            step++;
            yield return null;
        }

        ShakeOffset = Vector2.Zero;
    }
}

/// <summary>A clip that shakes the main camera.</summary>
public sealed class ShakeClip(float amplitude, float seconds) : IAnimationClip
{
    public void Play(Animator animator) => Camera.Main?.Shake(amplitude, seconds);
}

/// <summary>A clip that pops its object's scale up and back.</summary>
public sealed class PopClip(float peak, float seconds) : IAnimationClip
{
    public void Play(Animator animator)
    {
        var target = animator.GameObject;
        var tweens = target.Runtime.Tweens;
        tweens.Kill(target);
        target.LocalScale = Vector3.One;
        tweens.Scale(target, peak, seconds / 2, realTime: true)
            .Then(() => tweens.Scale(target, 1f, seconds / 2, realTime: true));
    }
}
