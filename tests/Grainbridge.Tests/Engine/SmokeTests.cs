/*
 * Boots the whole game and steps ten frames, which also shows that booting counts none.
 */
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class SmokeTests
{
    [Fact]
    public void GameSceneBootsAndRunsFrames()
    {
        using var game = TestGame.Boot();
        game.Step(10);
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(10, game.Runtime.Clock.FrameCount);
    }
}
