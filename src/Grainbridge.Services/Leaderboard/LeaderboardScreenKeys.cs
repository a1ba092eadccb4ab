using Grainbridge.Engine;

namespace Grainbridge.Services.Leaderboard;

/// <summary>Closes the leaderboard screen on Escape or Enter: the game's menu keys do not reach it while it covers the game.</summary>
public sealed class LeaderboardScreenKeys : Component
{
    public Action? Close;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter))
        {
            Close?.Invoke();
        }
    }
}
