/*
 * Runs the leaderboard manager inside a booted game and checks what it asks of the service, in
 * which order, and how it reacts to the answers. Boot pairs the game with a scripted service that
 * lists requests in Calls and holds each completion until the test calls Answer, so a test can
 * look at the state between request and reply. Starting the game already makes one sign-in
 * request, which is why the expected lists begin with "sign-in". A test that needs a signed-in or
 * refused player answers that request before doing anything else.
 */
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Tests.Screens;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Leaderboard;

/// <summary>The leaderboard manager in the real game, against a service whose answers the test gives.</summary>
public class LeaderboardManagerTests
{
    private const string Default = PersistentObjectsBuilder.ClassicLeaderboardId;

    /// <summary>
    /// Hands back the service with the game, because the test has to answer its requests. The
    /// caller disposes the game.
    /// </summary>
    private static (TestGame Game, ScriptedLeaderboard Service) Boot()
    {
        var service = new ScriptedLeaderboard();
        var game = ScreenGame.LaterLaunch(_ => new PlatformServices { Leaderboard = service });
        return (game, service);
    }

    private static bool Logged(TestGame game, string line) => game.Runtime.Log.Contains(line);

    [Theory]
    [InlineData(true, LeaderboardManager.SignInSucceededLog)]
    [InlineData(false, LeaderboardManager.SignInFailedLog)]
    public void TheGameSignsInOnceStartedAndLogsTheOutcome(bool success, string line)
    {
        var (game, service) = Boot();
        using var _ = game;

        Assert.Equal(["sign-in"], service.Calls);
        // A request without an answer does not count as signed in.
        Assert.False(LeaderboardManager.Ins!.loginSuccessful);
        service.Answer(success);

        Assert.Equal(success, LeaderboardManager.Ins.loginSuccessful);
        Assert.True(Logged(game, line));
        Assert.False(Logged(game, success ? LeaderboardManager.SignInFailedLog : LeaderboardManager.SignInSucceededLog));
    }

    [Theory]
    [InlineData(null, Default, true)]
    [InlineData("weekly", "weekly", true)]
    [InlineData(null, Default, false)]
    public void ASignedInPlayerPostsStraightToTheNamedOrDefaultLeaderboard(string? named, string target, bool accepted)
    {
        var (game, service) = Boot();
        using var _ = game;
        service.Answer(true);

        LeaderboardManager.Ins!.PostValueOnLeaderBoard(1234, named);
        // The sign-in from the start is reused: the report follows it directly, and a null name
        // goes to the default leaderboard.
        Assert.Equal(["sign-in", $"report 1234 to {target}"], service.Calls);
        service.Answer(accepted);

        Assert.Equal(accepted, Logged(game, LeaderboardManager.UploadedLog));
    }

    [Fact]
    public void PostingBeforeASuccessfulSignInSignsInFirstAndAFailureStopsThePost()
    {
        var (game, service) = Boot();
        using var _ = game;
        // Refuses the start-up sign-in, so the post below begins signed out.
        service.Answer(false);

        LeaderboardManager.Ins!.PostValueOnLeaderBoard(300);
        // The second sign-in comes from the post. No report is sent while its answer is open.
        Assert.Equal(["sign-in", "sign-in"], service.Calls);
        service.Answer(false);

        Assert.True(Logged(game, LeaderboardManager.SignInForPostFailedLog));
        Assert.False(LeaderboardManager.Ins.loginSuccessful);
        // Nothing is left waiting, so the refused post of 300 is dropped, not queued; the call
        // list further down holds a report for 310 alone.
        Assert.Equal(0, service.Waiting);

        // The next post tries the sign-in again, and this time gets through.
        LeaderboardManager.Ins.PostValueOnLeaderBoard(310);
        service.Answer(true);

        Assert.True(LeaderboardManager.Ins.loginSuccessful);
        Assert.Equal(["sign-in", "sign-in", "sign-in", $"report 310 to {Default}"], service.Calls);
        service.Answer(true);
        // The completion of the report made after that sign-in is not looked at.
        Assert.False(Logged(game, LeaderboardManager.UploadedLog));
    }

    [Fact]
    public void TheMenuButtonOpensTheLeaderboardWithTheHoldBackSetFirstEvenWhenNothingShows()
    {
        var (game, service) = Boot();
        using var _ = game;
        // Clears the static counter, so the 15 checked below must come from this tap.
        API.AppLeaving = 0;

        game.Tap("BtnLeaderboard");

        Assert.Equal(["sign-in", "show"], service.Calls);
        // The service noted the counter as it was asked to show, which proves that the hold-back
        // was set before the call and not after it.
        Assert.Equal(LeaderboardManager.LeavingHoldBackSeconds, service.AppLeavingAtShow);
        Assert.Equal(15, API.AppLeaving);
    }

    [Fact]
    public void ASecondManagerFromALaterSceneRemovesItselfLeavingInsSignedInAndAsked()
    {
        var (game, service) = Boot();
        using var _ = game;
        service.Answer(true);
        var first = LeaderboardManager.Ins;

        game.Runtime.Scenes.LoadScene(GameSceneBuilder.BuildIndex);
        // Gives the scene time to load and the second manager time to remove itself before the
        // managers are counted.
        game.Step(2);

        Assert.Same(first, LeaderboardManager.Ins);
        Assert.Same(first, Assert.Single(game.Runtime.FindAll<LeaderboardManager>()));
        Assert.True(first!.loginSuccessful);
        // The copy removed itself before it could start, so it never signed in again.
        Assert.Equal(["sign-in"], service.Calls);
    }
}
