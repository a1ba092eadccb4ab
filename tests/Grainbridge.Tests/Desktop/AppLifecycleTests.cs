/*
 * Feeds window states to AppLifecycle and checks which focus and pause callbacks it makes, and in
 * which order. Each Update passes the current state, and only a difference from the state before
 * leads to a call.
 */
using Grainbridge.Desktop.Loop;

namespace Grainbridge.Tests.Desktop;

public class AppLifecycleTests
{
    /// <summary>Window states as "focused minimized" pairs of 0/1, separated by ';'.</summary>
    [Theory]
    [InlineData("1 0;1 0", "")]
    [InlineData("0 0;0 0;1 0", "focus:False focus:True")]
    [InlineData("0 1;0 1;1 0", "focus:False pause:True pause:False focus:True")]
    [InlineData("1 1;1 0", "pause:True pause:False")]
    [InlineData("0 0;0 1;0 0;1 0", "focus:False pause:True pause:False focus:True")]
    public void EachChangeIsNotifiedOnceInOrder(string states, string expected)
    {
        var calls = new List<string>();
        var lifecycle = new AppLifecycle(f => calls.Add($"focus:{f}"), p => calls.Add($"pause:{p}"));

        foreach (string state in states.Split(';'))
        {
            // The characters at 0 and 2 are the two flags; 1 is the space between them.
            lifecycle.Update(focused: state[0] == '1', minimized: state[2] == '1');
        }

        // For "0 1;0 1;1 0" the first update reports focus lost, then pause; the second repeats
        // the state and reports nothing; the third ends the pause before focus returns. A first "1
        // 0" is silent, so the window is taken to start focused and not minimized.
        Assert.Equal(expected, string.Join(" ", calls));
    }

    [Fact]
    public void PausedFollowsTheMinimizedWindow()
    {
        var lifecycle = new AppLifecycle(_ => { }, _ => { });

        lifecycle.Update(focused: false, minimized: true);
        bool whileMinimized = lifecycle.Paused;
        lifecycle.Update(focused: true, minimized: false);

        Assert.True(whileMinimized);
        Assert.False(lifecycle.Paused);
    }
}
