using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Support;
using StackExchange.Redis;

namespace Grainbridge.Tests.Scoreboard;

/// <summary>The game's leaderboard screen with a shared scoreboard given: the shared board while it answers, the local one and a line saying so while it does not.</summary>
public sealed class SharedLeaderboardScreenTests : IDisposable
{
    private const string Classic = PersistentObjectsBuilder.ClassicLeaderboardId;

    private readonly RedisServer _redis = new();
    private SharedLeaderboardService? _service;

    public void Dispose() => _redis.Dispose();

    [Fact]
    public void WhileTheScoreboardCannotBeReachedTheScreenShowsTheLocalBoardAndSaysSo()
    {
        using var game = SignedIn(new Uri($"http://127.0.0.1:{RedisServer.FreePort()}/"));
        // The sender's outage line reaches the log through the game's frames.
        WaitFor(game, () => game.Runtime.Log.Lines.Any(l => l.Text.StartsWith("Shared leaderboard at", StringComparison.Ordinal)));

        LeaderboardManager.Ins!.ShowLeaderBoard();

        Assert.Equal(GameTexts.Current.SharedUnreachable, Label(game, "LeaderboardService"));
        Assert.Equal("No scores yet.", Label(game, "LeaderboardEmpty"));
    }

    [SkippableFact]
    public async Task TheScreenShowsTheSharedBoardWithTheTimeItWasBroughtUpToDate()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var scoreboard = await ScoreboardHost.StartAsync(_redis.Endpoint);
        using (var redis = await ConnectionMultiplexer.ConnectAsync(_redis.Endpoint))
        {
            // Another player's best, as a verified post leaves it.
            var db = redis.GetDatabase();
            await db.SortedSetAddAsync($"board:{{{Classic}}}:best", "0123456789abcdef0123456789abcdef", 4210);
            await db.HashSetAsync($"board:{{{Classic}}}:names", "0123456789abcdef0123456789abcdef", "Bob");
        }

        using var game = SignedIn(scoreboard.Address);
        WaitFor(game, () => _service!.Sender.Board is { Reachable: true, Board: not null });

        LeaderboardManager.Ins!.ShowLeaderBoard();

        Assert.StartsWith("shared leaderboard, updated ", Label(game, "LeaderboardService"));
        Assert.Equal("Bob", Label(game, "LeaderboardRow1Player"));
        Assert.Equal("4,210", Label(game, "LeaderboardRow1Score"));
        // The player has no score on the shared board yet: no line of it, and nothing marked as its own.
        Assert.Null(game.Runtime.FindObject("LeaderboardRow2"));
        Assert.Null(game.Runtime.FindObject(LeaderboardScreen.OwnRowMarkName));
    }

    private static string Label(TestGame game, string name) => game.Object(name).GetComponent<Text>()!.Value;

    /// <summary>The background sender's work is real time and real sockets: wait for it, bounded so a fault fails rather than hangs.</summary>
    private static void WaitFor(TestGame game, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the shared leaderboard's sender did not get there");
            Thread.Sleep(20);
            game.Step();
        }
    }

    /// <summary>A later launch with the shared scoreboard at <paramref name="address"/>, stepped until the start-up sign-in has answered.</summary>
    private TestGame SignedIn(Uri address)
    {
        var local = new LocalLeaderboardOptions { ShownLeaderboard = Classic, ChosenPlayerName = "Ada", AccountName = "account", SignInSeconds = 0.05 };
        var shared = new SharedLeaderboardOptions { Address = address, FirstRetryDelay = TimeSpan.FromMilliseconds(50), MaxRetryDelay = TimeSpan.FromMilliseconds(200) };
        var first = TestGame.Boot(services: context => new PlatformServices { Leaderboard = Made(SharedLeaderboardService.Choose(local, shared, context)) });
        Prefs.SetInt(KeySave.OpenModeClassic, 1);
        var game = first.Restart();
        game.Host.StepSeconds(0.5);
        Assert.True(LeaderboardManager.Ins!.loginSuccessful);
        return game;
    }

    private ILeaderboardService Made(ILeaderboardService service)
    {
        _service = Assert.IsType<SharedLeaderboardService>(service);
        return service;
    }
}
