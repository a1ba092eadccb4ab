/*
 * Opens a result or settings panel in a game with simulated ads, waits for the medium rectangle
 * and checks it against the panel's visible buttons. The order matters: the window is resized and
 * the ads initialised before the panel opens, and rectangles are read only once both the ad and
 * the buttons are on screen.
 */
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Screens;

/// <summary>
/// The medium rectangle that the result and settings panels show, drawn by the simulated network at
/// its default position: whatever the window's size, it covers none of the open panel's buttons.
/// </summary>
public class MRecRoomTests
{
    /// <summary>
    /// No start-up delay, a certain fill and a fixed latency of 0.1 seconds make the ad arrive on
    /// every run.
    /// </summary>
    private static readonly AdNetworkKnobs Quick = AdNetworkKnobs.Default with
    {
        InitDelaySeconds = 0,
        MRec = new AdViewKnobs { FillRate = 1, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1 },
    };

    [Theory]
    [InlineData("Setting", 540, 960)]
    [InlineData("WinManager", 540, 960)]
    [InlineData("LoseManager", 540, 960)]
    [InlineData("Setting", 1920, 1080)]
    [InlineData("LoseManager", 800, 2000)]
    [InlineData("WinManager", 500, 600)]
    public void ThePanelsMRecCoversNoneOfItsButtons(string panelName, int width, int height)
    {
        var settings = AdSceneSettings.Default with { bannerAdUnitId = "banner", MRecAdUnitId = "mrec" };
        using var game = TestGame.Boot(services: c => new PlatformServices { Mediation = new SimulatedAdNetwork(c, Quick), Analytics = new ReadyAnalytics() }, adSettings: settings);
        AdGame.StoreSwitches(game.Runtime.Settings);
        game.Runtime.Screen.Resize(width, height);
        game.Host.StepUntil(() => API.Instance?.MediationManager is { InitAdsComplete: true }, maxFrames: 600);
        var panel = game.Object(panelName);

        panel.SetActive(true);
        game.Host.StepUntil(() => game.Runtime.FindObject("AdView_mrec") is { ActiveInHierarchy: true }, maxFrames: 600);
        // The panel's buttons appear only after RevealDelay. Inactive ones are filtered out below,
        // so measuring sooner could leave buttons unchecked.
        game.Host.StepSeconds(ResultPanel.RevealDelay + 0.5);

        var mrec = game.Object("AdView_mrec").WorldRect;
        var buttons = game.Runtime.FindAll<Button>()
            .Select(b => b.GameObject)
            .Where(o => o.ActiveInHierarchy && IsUnder(o, panel))
            .ToList();
        // With no buttons found the loop would pass without checking anything.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            Assert.False(Overlap(button.WorldRect, mrec), $"{button.Name} at {button.WorldRect} lies under the MREC at {mrec}");
        }
    }

    /// <summary>
    /// Walks up the parents from the object itself, so a panel counts as under itself; passing the
    /// root without a match gives false.
    /// </summary>
    private static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var node = o; node != null; node = node.Parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Edges that only touch do not count as overlap, so a button may sit flush against the ad.
    /// </summary>
    private static bool Overlap(LayoutRect a, LayoutRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
