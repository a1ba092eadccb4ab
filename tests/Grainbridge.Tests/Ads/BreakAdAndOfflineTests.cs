/*
 * Checks two screens that stop game time, the break-ad popup and the offline panel, in a game
 * booted through AdGame with a scripted ad service. A test opens a screen by activating its
 * object, steps frames or seconds, and raises the service's events by hand. OpenPopup does this
 * for the popup: it installs a continuation that counts its runs, then steps until an advert shows
 * or the continuation has run. The asserts that follow read the time scale, the run count and the
 * recorded shows.
 */
using Grainbridge.Engine.Inputs;
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Ads;

/// <summary>The break-ad popup's stopped game, its one continuation and its restored time; the offline panel's stop until OK.</summary>
public class BreakAdAndOfflineTests
{
    private static Popup_BreakAd Popup(AdGame ads) => ads.Game.Object("Popup_BreakAd").GetComponent<Popup_BreakAd>()!;

    /// <summary>
    /// Opens the popup as a screen would once the facade allows a break (the continuation closes it and
    /// counts its runs) and lets its countdown hand over to the advert.
    /// </summary>
    private static Func<int> OpenPopup(AdGame ads, Popup_BreakAd popup)
    {
        // Both the continuation and the returned function capture this variable, so calling the
        // function later reads the current count and not the count at the moment of opening.
        int runs = 0;
        popup.Close_Popup_BreakAd = () =>
        {
            runs++;
            popup.GameObject.SetActive(false);
        };
        popup.GameObject.SetActive(true);
        // Two outcomes end the wait: an advert was shown, or there was none and the popup
        // completed straight away. Without the second condition the no-advert case would use up
        // all 600 frames. The result isn't asserted, so a timeout only surfaces in the caller's
        // checks.
        ads.Game.Host.StepUntil(() => ads.Mediation.Inter.Shows.Count > 0 || runs > 0, maxFrames: 600);
        return () => runs;
    }

    [Fact]
    public void ABreakStopsTheGameShowsTheInterstitialAndHandsBackOnce()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        var popup = Popup(ads);
        // This only asks whether a break is allowed; opening the popup is the caller's job, done
        // on the next line.
        Assert.True(API.Check_Show_AdBreak(null, Popup_BreakAd.Placement));
        var runs = OpenPopup(ads, popup);

        Assert.Equal(0f, ads.Clock.TimeScale);
        Assert.Single(ads.Mediation.Inter.Shows);
        Assert.Equal(Popup_BreakAd.Placement, ads.Manager._placementInter);

        ads.Mediation.Inter.RaiseDisplayed();
        ads.StepSeconds(3);
        Assert.Equal(0f, ads.Clock.TimeScale);
        ads.Mediation.Inter.RaiseHidden();
        // The continuation comes a short real-time delay after the close: not yet at 0.15 seconds,
        // done by 0.25.
        ads.StepSeconds(0.15);
        Assert.Equal(0, runs());
        ads.StepSeconds(0.1);

        Assert.Equal(1, runs());
        Assert.Equal(1f, ads.Clock.TimeScale);
        Assert.Null(popup.Close_Popup_BreakAd);
        Assert.False(popup.GameObject.ActiveSelf);

        // A fresh interstitial is loaded first, so the refusal that follows comes from the capping
        // stamped at the close and not from a missing advert.
        ads.Mediation.Inter.RaiseLoaded();
        Assert.False(API.Check_Show_AdBreak(null, Popup_BreakAd.Placement));
        ads.StepSeconds(3);
        Assert.Equal(1, runs());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void AfterABreakGameTimeRunsAtOneWhateverItWasBefore(float before)
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        var popup = Popup(ads);
        // The scale is set before the popup opens. A break ends at 1 even from 0.5 or 2, so the
        // earlier value is not brought back; the 0 case also needs the popup to reach its advert
        // with game time stopped.
        ads.Runtime.Clock.TimeScale = before;
        OpenPopup(ads, popup);

        ads.Mediation.Inter.RaiseHidden();
        ads.StepSeconds(0.3);

        Assert.Equal(1f, ads.Clock.TimeScale);
    }

    [Fact]
    public void AReadyInterstitialThatFailsToDisplayStillRestoresTimeAndRunsTheContinuationOnce()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        var popup = Popup(ads);
        var runs = OpenPopup(ads, popup);

        // A display failure runs the continuation inside this call, so nothing is stepped before
        // the asserts, unlike the close path with its delay.
        ads.Mediation.Inter.RaiseDisplayFailed();

        Assert.Equal(1, runs());
        Assert.Equal(1f, ads.Clock.TimeScale);

        ads.Mediation.Inter.RaiseLoaded();
        // A second interstitial without a callback now fails and then reports hidden. A
        // continuation left over from the break would run here and raise the count to 2.
        ads.Manager.ShowInterstitial(null, "next");
        ads.Mediation.Inter.RaiseDisplayFailed();
        ads.Mediation.Inter.RaiseHidden();
        ads.StepSeconds(0.5);
        Assert.Equal(1, runs());
    }

    [Fact]
    public void WithNoAdvertToShowTheBreakCompletesAtOnce()
    {
        // The interstitial is never marked loaded and the fake one is switched off, which leaves
        // the popup nothing to show.
        using var ads = AdGame.Boot(AdSceneSettings.Default with { IsShowFakeInter = false }).Initialized();
        var popup = Popup(ads);
        var runs = OpenPopup(ads, popup);

        Assert.Equal(1, runs());
        Assert.Equal(1f, ads.Clock.TimeScale);
        Assert.Empty(ads.Mediation.Inter.Shows);
    }

    [Fact]
    public void WithoutAContinuationTheBreakOnlyRestoresTime()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        var popup = Popup(ads);
        // The popup does not deactivate itself after the advert; that is the continuation's work,
        // so with null here it stays active while time is still restored.
        popup.Close_Popup_BreakAd = null;
        popup.GameObject.SetActive(true);
        ads.Game.Host.StepUntil(() => ads.Mediation.Inter.Shows.Count > 0, maxFrames: 600);

        ads.Mediation.Inter.RaiseHidden();
        ads.StepSeconds(0.3);

        Assert.Equal(1f, ads.Clock.TimeScale);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePopupCountsDownOnRealTimeThenHandsOverToTheAdvert()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        var popup = Popup(ads);
        // With game time stopped beforehand, the countdown can only advance on real time.
        ads.Runtime.Clock.TimeScale = 0;

        ads.Game.Host.Press(Key.F7);
        ads.Step();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(ads.Logged(DeveloperKeys.BreakAdLog));
        // The handover falls between about 1.5 and 2.5 seconds after opening, so the first check
        // finds no show and the second finds one.
        ads.StepSeconds(1.5);
        Assert.Empty(ads.Mediation.Inter.Shows);
        ads.StepSeconds(1);
        Assert.Single(ads.Mediation.Inter.Shows);

        ads.Mediation.Inter.RaiseHidden();
        ads.StepSeconds(0.3);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1f, ads.Clock.TimeScale);
    }

    [Fact]
    public void TheOfflinePanelOpenedWhileOnlineStopsGameTimeUntilOk()
    {
        using var ads = AdGame.Boot();
        var panel = ads.Api.ConnectedToInternet!;
        Assert.True(ads.Reachability.Online);

        panel.SetActive(true);
        // Read after the panel is up, so exact equality holds: ten real seconds add nothing to
        // game time.
        double time = ads.Clock.TimeAsDouble;
        ads.StepSeconds(10);
        Assert.Equal(0f, ads.Clock.TimeScale);
        Assert.Equal(time, ads.Clock.TimeAsDouble);
        Assert.True(panel.ActiveSelf);

        // Only the OK handler is called here; it both closes the panel and sets the scale back to
        // 1, after which game time moves on.
        panel.GetComponent<PanelNotInternet>()!.BtnOk();
        ads.StepSeconds(1);

        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, ads.Clock.TimeScale);
        Assert.True(ads.Clock.TimeAsDouble > time);
    }
}
