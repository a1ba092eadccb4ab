using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge.Tests.Sdk;

public class AnalyticsStartTests
{
    [Fact]
    public void AnEventAskedForBeforeReadinessIsNeverSentWhileLaterOnesAre()
    {
        using var game = MeasuredGame.Boot();
        Assert.Equal(DependencyStatus.UnavailableOther, game.Controller.dependencyStatus);
        game.Controller.Log_af_inters_call_show("before");
        game.Controller.Log_show_banner();

        game.Analytics.Answer(0, DependencyStatus.Available);
        game.Game.Step(3);
        game.Controller.Log_af_inters_call_show("after");

        Assert.Equal(DependencyStatus.Available, game.Controller.dependencyStatus);
        Assert.Equal(new[] { "login", "af_inters_call_show" }, game.Analytics.Names);
        Assert.Equal(AnalyticsParameter.OfText("placement", "after"), Assert.Single(game.Analytics.Events[1].Parameters));
        Assert.Equal(1, game.Remote.FetchesStarted);
    }

    [Fact]
    public void AnUnavailableServiceIsAskedOnceASecondOfGameTimeAtMostSixtyTimes()
    {
        using var game = MeasuredGame.Boot();
        game.Analytics.Answer(0, DependencyStatus.UnavailableUpdating);
        Assert.Equal(DependencyStatus.UnavailableUpdating, game.Controller.dependencyStatus);
        Assert.False(game.Controller.AnalyticsInitDone);

        Time.TimeScale = 0;
        game.Game.Host.StepSeconds(5);
        Assert.Equal(1, game.Analytics.ChecksStarted);

        Time.TimeScale = 1;
        game.Game.Host.StepSeconds(1.01);
        Assert.Equal(2, game.Analytics.ChecksStarted);

        game.Game.Host.StepSeconds(120);
        Assert.Equal(AnalyticsController.MaxDependencyChecks, game.Analytics.ChecksStarted);
        game.Analytics.Answer(59, DependencyStatus.Available);
        Assert.True(game.Controller.AnalyticsInitDone);
    }

    [Fact]
    public void TwoOverlappingChecksThatBothAnswerAvailableLogInAndFetchTwice()
    {
        using var game = MeasuredGame.Boot();
        game.Game.Host.StepSeconds(1.01);
        Assert.Equal(2, game.Analytics.ChecksStarted);

        game.Analytics.Answer(0, DependencyStatus.Available);
        game.Analytics.Answer(1, DependencyStatus.Available);
        game.Game.Host.StepSeconds(3);

        Assert.Equal(new[] { "login", "login" }, game.Analytics.Names);
        Assert.Equal(2, game.Remote.FetchesStarted);
        Assert.Equal(2, game.LogLines.Count(l => l == RemoteSettings.FetchingLine));
        Assert.Equal(2, game.Analytics.ChecksStarted);
    }

    [Fact]
    public void UserPropertiesWaitForReadinessAndSayWhyWithAnErrorLine()
    {
        using var game = MeasuredGame.Boot();
        game.Controller.SetUserProperty("ab_group", "b");

        var line = Assert.Single(game.Runtime.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("ScriptedAnalytics" + AnalyticsController.NotReadyLine, line.Text);
        Assert.True(float.TryParse(line.Text[("ScriptedAnalytics" + AnalyticsController.NotReadyLine).Length..], out _));
        Assert.Empty(game.Analytics.UserProperties);

        game.Analytics.Answer(0, DependencyStatus.Available);
        game.Controller.SetUserProperty("ab_group", "b");
        Assert.Equal("b", game.Analytics.UserProperties["ab_group"]);
    }
}
