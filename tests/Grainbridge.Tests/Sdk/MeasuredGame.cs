using Grainbridge.Engine;
using Grainbridge.Ports;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Sdk;

/// <summary>The real game booted on scripted analytics and remote-configuration services.</summary>
internal sealed class MeasuredGame : IDisposable
{
    private MeasuredGame(TestGame game, ScriptedAnalytics analytics, ScriptedRemoteConfig remote)
    {
        Game = game;
        Analytics = analytics;
        Remote = remote;
    }

    public TestGame Game { get; private set; }

    public ScriptedAnalytics Analytics { get; }

    public ScriptedRemoteConfig Remote { get; }

    public AnalyticsController Controller => API.Instance!.AnalyticsController!;

    public RemoteSettings Settings => Controller.remoteSettings!;

    public EngineRuntime Runtime => Game.Runtime;

    public IEnumerable<string> LogLines => Runtime.Log.Lines.Select(l => l.Text);

    /// <summary>Boots and runs the first frame, so the first dependency check is under way; the level events of the opening game are set aside.</summary>
    public static MeasuredGame Boot(ScriptedRemoteConfig? remote = null)
    {
        var analytics = new ScriptedAnalytics();
        remote ??= new ScriptedRemoteConfig();
        var game = TestGame.Boot(services: _ => new PlatformServices { Analytics = analytics, RemoteConfig = remote });
        game.Step();
        analytics.Events.Clear();
        return new MeasuredGame(game, analytics, remote);
    }

    /// <summary>Boots and answers the first check "available".</summary>
    public static MeasuredGame Ready(ScriptedRemoteConfig? remote = null, bool kobal = false, bool torvin = false)
    {
        var game = Boot(remote);
        game.Controller.Kobal_Log_Event_Ads = kobal;
        game.Controller.Torvin_Log_Event_Ads = torvin;
        game.Analytics.Answer(0, DependencyStatus.Available);
        return game;
    }

    /// <summary>A fresh process on the same data directory and services.</summary>
    public void Restart()
    {
        Game = Game.Restart();
        Game.Step();
    }

    public void Dispose() => Game.Dispose();
}
