using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Screens;

/// <summary>
/// The whole game on the simulated ad network and the local leaderboard, every unit with an id of its
/// own, loads that fill at once, the remote switches on but the interstitial's (so that a button's
/// advert does not stand between a test and its panel); a game in play with sand on the board.
/// </summary>
internal sealed class StackedGame : IDisposable
{
    public const string BannerId = "banner-unit";
    public const string MRecId = "mrec-unit";
    public const string CollapId = "collap-unit";

    private static readonly FullScreenKnobs Prompt = new() { FillRate = 1, DisplayFailureRate = 0, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1, PresentSeconds = 0.2, CountdownSeconds = 1 };
    private static readonly AdViewKnobs PromptViews = new() { FillRate = 1, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1 };

    private StackedGame(TestGame game, ReadyAnalytics analytics)
    {
        Game = game;
        Analytics = analytics;
    }

    public TestGame Game { get; }

    public ReadyAnalytics Analytics { get; }

    public EngineRuntime Runtime => Game.Runtime;

    public MediationManager Manager => API.Instance!.MediationManager!;

    public PlatformLayer Platform => Runtime.Platform;

    /// <param name="interstitialFills">False: no interstitial ever fills, so a request brings the fake one.</param>
    /// <param name="inPlay">False: the game waits behind the tap-to-play overlay.</param>
    public static StackedGame Boot(bool interstitialFills = true, bool inPlay = true, AdSceneSettings? settings = null)
    {
        var knobs = AdNetworkKnobs.Default with
        {
            InitDelaySeconds = 0,
            Interstitial = interstitialFills ? Prompt : Prompt with { FillRate = 0 },
            Rewarded = Prompt,
            AppOpen = Prompt,
            Banner = PromptViews,
            MRec = PromptViews,
        };
        var analytics = new ReadyAnalytics();
        var leaderboard = new LocalLeaderboardOptions { ShownLeaderboard = PersistentObjectsBuilder.ClassicLeaderboardId, ChosenPlayerName = "Ada", AccountName = "account" };
        var game = TestGame.Boot(
            services: c => new PlatformServices { Mediation = new SimulatedAdNetwork(c, knobs), Analytics = analytics, Leaderboard = new LocalLeaderboardService(leaderboard, c) },
            adSettings: (settings ?? AdSceneSettings.Default) with
            {
                bannerAdUnitId = BannerId,
                MRecAdUnitId = MRecId,
                IdCollapBannerMREC = CollapId,
                ad_Full = "inter-unit",
                ad_Video = "video-unit",
                AppOpenAdUnitId = "aoa-unit",
            });
        AdGame.StoreSwitches(game.Runtime.Settings);
        game.Runtime.Settings.SetInt(RemoteSettings.inter_ad_on_off, 0);
        var stacked = new StackedGame(game, analytics);
        game.Host.StepUntil(() => API.Instance?.MediationManager is { InitAdsComplete: true, MRecIsLoaded: true }, maxFrames: 1200);
        game.Host.StepSeconds(0.5);
        if (inPlay)
        {
            game.Tap("PanelTapToPlay");
            // A block landed, its sand settling, and the next one on its way down.
            game.Step(400);
        }

        return stacked;
    }

    /// <summary>What the board shows, the falling block included (the play flags left out: a panel may set them).</summary>
    public static int Board
    {
        get
        {
            var hash = new HashCode();
            foreach (var c in PlayerController.Instance!.sandPixelsColor)
            {
                hash.Add(c);
            }

            return hash.ToHashCode();
        }
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(double seconds) => Game.Host.StepSeconds(seconds);

    public void Press(Key key) => Game.Press(key);

    /// <summary>A full-screen house advert's page, while one is up.</summary>
    public GameObject? AdPage => Platform.Root.FindChild(FullScreenAdDrawing.ScreenName);

    /// <summary>Steps until the full-screen advert's close button shows; false if it never does.</summary>
    public bool UntilAdvertCanClose() =>
        Game.Host.StepUntil(() => AdPage?.FindChild(FullScreenAdDrawing.CloseButtonName) is { ActiveInHierarchy: true }, maxFrames: 1200);

    /// <summary>The view node of an ad unit under the platform's view root.</summary>
    public GameObject? View(string unitId) => Platform.ViewRoot.FindChild("AdView_" + unitId);

    public bool ViewShown(string unitId) => View(unitId) is { ActiveInHierarchy: true };

    /// <summary>Every interface control that can be pressed now, and what the pointer would hit on a grid over the layout.</summary>
    public (HashSet<GameObject> Buttons, GameObject?[] Hits) Controls()
    {
        var buttons = Runtime.FindAll<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable).Select(b => b.GameObject).ToHashSet();
        var hits = new List<GameObject?>();
        for (float y = 10; y < ScreenInfo.ReferenceSize.Y; y += 25)
        {
            for (float x = 10; x < ScreenInfo.ReferenceSize.X; x += 25)
            {
                hits.Add(Runtime.Events.Raycast(new System.Numerics.Vector2(x, y)));
            }
        }

        return (buttons, hits.ToArray());
    }

    public void Dispose() => Game.Dispose();
}
