using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

/// <summary>
/// The shake and the pop reuse one routine or tween for every play: played again at any moment, before
/// its first frame, halfway, in its second half or long after it ended, an effect runs exactly as a
/// fresh one does and leaves nothing running behind it.
/// </summary>
public class ReplayedEffectTests
{
    private const int Frames = 40;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(30)]
    public void AShakeStartedAgainRunsAsAFreshOne(int framesBeforeAgain)
    {
        using var e = new EngineFixture(frameRate: 60);
        var fresh = new GameObject("fresh").AddComponent<Camera>();
        var again = new GameObject("again").AddComponent<Camera>();
        again.Shake(3f, 0.15f);
        e.Step(framesBeforeAgain);

        fresh.Shake(3f, 0.15f);
        again.Shake(3f, 0.15f);
        var freshOffsets = new List<Vector2>();
        var againOffsets = new List<Vector2>();
        for (int i = 0; i < Frames; i++)
        {
            freshOffsets.Add(fresh.ShakeOffset);
            againOffsets.Add(again.ShakeOffset);
            e.Step(1);
        }

        Assert.NotEqual(Vector2.Zero, freshOffsets[0]);
        Assert.Equal(Vector2.Zero, freshOffsets[^1]);
        Assert.Equal(freshOffsets, againOffsets);
        Assert.Equal(0, e.Runtime.Routines.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(30)]
    public void APopPlayedAgainRunsAsAFreshOne(int framesBeforeAgain)
    {
        using var e = new EngineFixture(frameRate: 60);
        var fresh = Popping("fresh");
        var again = Popping("again");
        again.SetTrigger("Run");
        e.Step(framesBeforeAgain);

        fresh.SetTrigger("Run");
        again.SetTrigger("Run");
        var freshScales = new List<float>();
        var againScales = new List<float>();
        for (int i = 0; i < Frames; i++)
        {
            e.Step(1);
            freshScales.Add(fresh.GameObject.LocalScale.X);
            againScales.Add(again.GameObject.LocalScale.X);
        }

        Assert.Equal(1.2f, freshScales.Max(), 3);
        Assert.Equal(1f, freshScales[^1]);
        Assert.Equal(freshScales, againScales);
        Assert.Empty(e.Runtime.Tweens.Running);
    }

    private static Animator Popping(string name)
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        return animator.Bind("Run", new PopClip(peak: 1.2f, seconds: 0.3f));
    }
}
