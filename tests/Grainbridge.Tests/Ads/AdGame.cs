using Grainbridge.Engine;
using Grainbridge.Engine.Storage;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>
/// The game scene booted with a scripted mediation service, an analytics service that is ready at
/// once, a reachability a test can toggle and, unless told otherwise, the remote switches stored on
/// as a refresh would store them.
/// </summary>
internal sealed class AdGame : IDisposable
{
    public const int InterCapping = 15;
    public const int BreakCapping = 30;

    private AdGame(TestGame game, ScriptedMediation mediation, ReadyAnalytics analytics, ToggledReachability reachability)
    {
        Game = game;
        Mediation = mediation;
        Analytics = analytics;
        Reachability = reachability;
    }

    public TestGame Game { get; private set; }

    public ScriptedMediation Mediation { get; }

    public ReadyAnalytics Analytics { get; }

    public ToggledReachability Reachability { get; }

    public EngineRuntime Runtime => Game.Runtime;

    public GameClock Clock => Game.Runtime.Clock;

    public API Api => API.Instance!;

    public MediationManager Manager => API.Instance!.MediationManager!;

    public LoadingTransition Overlay => LoadingTransition.Instance!;

    public bool OverlayShown => Overlay.loadingAds!.ActiveSelf;

    /// <summary>Boots and runs the first frame, so the facade has started; <paramref name="leaderboard"/> builds a leaderboard service on the boot's context.</summary>
    public static AdGame Boot(AdSceneSettings? settings = null, bool switchesOn = true, bool kobal = false, Func<ServiceContext, ILeaderboardService>? leaderboard = null)
    {
        var mediation = new ScriptedMediation();
        var analytics = new ReadyAnalytics();
        var reachability = new ToggledReachability();
        var game = TestGame.Boot(
            services: context => new PlatformServices
            {
                Mediation = mediation,
                Analytics = analytics,
                Reachability = reachability,
                Leaderboard = leaderboard?.Invoke(context) ?? new PlatformServices().Leaderboard,
            },
            adSettings: settings);
        if (switchesOn)
        {
            StoreSwitches(game.Runtime.Settings);
        }

        API.Instance!.AnalyticsController!.Kobal_Log_Event_Ads = kobal;
        game.Step();
        return new AdGame(game, mediation, analytics, reachability);
    }

    /// <summary>The remote values a first refresh would store, the switches on.</summary>
    public static void StoreSwitches(StoredSettings settings)
    {
        foreach (var key in new[] { RemoteSettings.inter_ad_on_off, RemoteSettings.break_inter_ad_on_off, RemoteSettings.turn_on_focus_ads, RemoteSettings.mrec_ad_on_off, RemoteSettings.banner_ad_on_off, RemoteSettings.open_ad_on_off })
        {
            settings.SetInt(key, 1);
        }

        settings.SetInt(RemoteSettings.inter_ad_capping_time, InterCapping);
        settings.SetInt(RemoteSettings.break_inter_ad_capping_time, BreakCapping);
    }

    /// <summary>Lets the start-up reach the mediation service and has the service report itself initialised.</summary>
    public AdGame Initialized()
    {
        Game.Host.StepUntil(() => Mediation.InitializeCalls > 0, maxFrames: 600);
        Mediation.CompleteInitialization();
        Game.Step();
        return this;
    }

    /// <summary>Initialised, with an interstitial loaded and ready.</summary>
    public AdGame WithInterstitialReady()
    {
        Initialized();
        Mediation.Inter.RaiseLoaded();
        return this;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(double seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>Steps until the game time has advanced by <paramref name="seconds"/>.</summary>
    public void StepGameSeconds(double seconds)
    {
        double end = Clock.TimeAsDouble + seconds - 1e-9;
        Game.Host.StepUntil(() => Clock.TimeAsDouble >= end);
    }

    /// <summary>Moves the wall clock (not the frame clocks), as a person changing the device's clock would.</summary>
    public void MoveWallClock(double seconds) => Clock.Now = Clock.Now.AddSeconds(seconds);

    public bool Logged(string line) => Runtime.Log.Contains(line);

    public void Dispose() => Game.Dispose();

    internal sealed class ToggledReachability : IReachability
    {
        public bool Online { get; set; } = true;

        public NetworkReachability Current => Online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }
}
