/*
 * Holds one task inside a clip's render callback while a second asks for the clip's length, to
 * check that the samples are rendered once and shared.
 */
using Grainbridge.Engine.Audio;

namespace Grainbridge.Tests.Engine;

/// <summary>A clip made before its samples: rendered once, by whichever thread comes first, and waited for by the others.</summary>
public class AudioClipTests
{
    [Fact]
    public async Task ADeferredClipRendersOnceWhenFirstUsedOrPreparedAheadOnAnotherThread()
    {
        int renders = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var clip = new AudioClip("slow", () =>
        {
            Interlocked.Increment(ref renders);
            started.Set();
            release.Wait();
            return new float[44_100];
        }, 44_100);
        Assert.False(clip.IsReady);

        var worker = Task.Run(clip.Prepare);
        started.Wait();
        var user = Task.Run(() => clip.LengthSeconds);
        // The callback is still parked on release, so a reader done within 50 ms would have
        // answered without samples.
        Assert.NotSame(user, await Task.WhenAny(user, Task.Delay(50)));
        release.Set();

        // 44,100 samples at 44,100 a second give exactly 1.
        Assert.Equal(1f, await user);
        await worker;
        Assert.True(clip.IsReady);
        Assert.Equal(1, renders);
        Assert.Same(clip.Samples, clip.Samples);
    }
}
