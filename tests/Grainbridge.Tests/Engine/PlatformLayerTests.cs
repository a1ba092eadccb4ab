/*
 * Tests the platform layer, which can cover the game: game time, updates, routines, tweens and
 * posted work then stand still, while objects under Platform.Root go on with real time. Cover and
 * Uncover are counted, so the game resumes only when the last cover is taken away. The tests tell
 * the two sides apart by journal tags, "g" for the game and "p" for the platform, or by the names
 * of clicked buttons and hit objects.
 */
using System.Collections;
using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class PlatformLayerTests
{
    [Fact]
    public void ACoveredGameStepsNoFrameWhileThePlatformRunsOnRealTimeAndWhatWasPostedArrivesInOrder()
    {
        using var e = new EngineFixture(frameRate: 60);
        var platform = e.Runtime.Platform;
        var journal = new List<string>();
        var game = new GameObject("game").AddComponent<JournalComponent>();
        game.Tag = "g";
        game.Journal = journal;
        var screen = new GameObject("screen", platform.Root).AddComponent<JournalComponent>();
        screen.Tag = "p";
        screen.Journal = journal;
        game.StartRoutine(EveryFrame(journal, "g.routine"));
        screen.StartRoutine(EveryFrame(journal, "p.routine"));
        var tween = e.Runtime.Tweens.Scale(game.GameObject, 2f, 1f);
        // One step lets the Start calls pass and the tween begin, so that the values kept below
        // come from a running game.
        e.Step(1);
        double gameTime = e.GameSeconds;
        double realTime = e.RealSeconds;
        long frames = Time.FrameCount;
        journal.Clear();

        platform.Cover();
        // The second cover only raises the count: the journal holds one set of notifications,
        // focus before pause. The platform's own component is notified too, yet goes on updating.
        platform.Cover();
        Assert.Equal(["g.Focus:False", "p.Focus:False", "g.Pause:True", "p.Pause:True"], journal);
        journal.Clear();
        e.Runtime.Scheduler.NextFrame(() => journal.Add("posted next frame"));
        e.Runtime.Scheduler.AfterRealSeconds(0.1, () => journal.Add("posted 0.1 s real"));
        e.Runtime.Scheduler.AfterGameSeconds(0, () => journal.Add("posted 0 s game"));
        platform.Scheduler.AfterRealSeconds(0.1, () => journal.Add($"platform 0.1 s@{Time.FrameCount - frames}"));
        float scale = game.GameObject.LocalScale.X;

        e.Step(12);
        // This takes back only one of the two covers, so the game stays covered and nothing is
        // notified.
        platform.Uncover();

        Assert.True(platform.IsCovered);
        Assert.DoesNotContain(journal, l => l.StartsWith("g.", StringComparison.Ordinal) || l.StartsWith("posted", StringComparison.Ordinal));
        Assert.Equal(12, journal.Count(l => l.StartsWith("p.Update", StringComparison.Ordinal)));
        Assert.Equal(12, journal.Count(l => l == "p.routine"));
        Assert.Contains("platform 0.1 s@6", journal);
        // The frame count goes on under the cover although game time does not, so frame numbers
        // cannot stand in for elapsed game time.
        Assert.Equal((gameTime, frames + 12), (e.GameSeconds, Time.FrameCount));
        Assert.Equal(realTime + 0.2, e.RealSeconds, 9);
        Assert.Equal(scale, game.GameObject.LocalScale.X);
        journal.Clear();

        platform.Uncover();
        Assert.False(platform.IsCovered);
        Assert.Equal(["g.Pause:False", "p.Pause:False", "g.Focus:True", "p.Focus:True"], journal);
        journal.Clear();
        e.Step(1);

        // The first uncovered frame runs updates, then routines, then the posted work. The action
        // on game time comes before the one on real time although it was posted after it, so the
        // order is not simply that of posting.
        Assert.Equal(
            [$"g.Update@{frames + 13}", $"p.Update@{frames + 13}", "g.routine", "p.routine", "posted next frame", "posted 0 s game", "posted 0.1 s real"],
            journal);
        Assert.True(e.GameSeconds > gameTime);
        Assert.False(tween.IsFinished);
        Assert.True(game.GameObject.LocalScale.X > scale);
    }

    [Fact]
    public void WhileCoveredOnlyThePlatformsButtonsAnswerThePointer()
    {
        using var e = new EngineFixture();
        var clicks = new List<string>();
        var gameButton = ButtonAt(e.Canvas, "game button", new Vector2(100, 100), clicks);
        var closeButton = ButtonAt(e.Runtime.Platform.Root, "close", new Vector2(400, 800), clicks);

        e.Runtime.Platform.Cover();
        e.Host.Tap(gameButton);
        e.Host.Tap(closeButton);
        e.Runtime.Platform.Uncover();
        e.Host.Tap(gameButton);

        // The first tap on the game button is dropped, not kept for later: otherwise its name
        // would appear twice.
        Assert.Equal(["close", "game button"], clicks);
    }

    [Fact]
    public void ThePlatformRootIsAboveEveryCanvasAndOutlivesSceneLoads()
    {
        using var e = new EngineFixture();
        e.Runtime.Scenes.Register(0, "Next", _ => { });
        var overlay = new GameObject("overlay") { LocalPosition = ScreenInfo.ReferenceSize / 2, Size = ScreenInfo.ReferenceSize };
        overlay.AddComponent<Canvas>().SortingOrder = 999;
        // The overlay has to survive the load, or the root would have no canvas of order 999 left
        // to be compared with.
        overlay.MarkKeepAcrossSceneLoads();
        Full(overlay, "overlay image");
        var root = e.Runtime.Platform.Root;
        var advert = Full(root, "advert");

        e.Runtime.Scenes.LoadScene(0);

        Assert.Same(root, e.Runtime.Platform.Root);
        Assert.False(root.IsDestroyed);
        Assert.Same(root, e.Runtime.Events.Canvases[^1].GameObject);
        Assert.Same(advert, e.Runtime.Events.Raycast(new Vector2(270, 480)));
        advert.SetActive(false);
        Assert.Equal("overlay image", e.Runtime.Events.Raycast(new Vector2(270, 480))?.Name);
    }

    [Fact]
    public void AnUncoverWithoutACoverIsLoggedAndIgnored()
    {
        using var e = new EngineFixture();
        var game = new GameObject("game").AddComponent<JournalComponent>();
        e.Step(1);
        game.Journal.Clear();

        // The stray call must not take the count below zero, or the Cover after it would only
        // bring it back to zero and leave the game uncovered.
        e.Runtime.Platform.Uncover();
        e.Runtime.Platform.Cover();

        Assert.True(e.Runtime.Platform.IsCovered);
        Assert.Equal(["c.Focus:False", "c.Pause:True"], game.Journal);
        Assert.Single(e.Runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Uncover"));
    }

    /// <summary>
    /// Takes a layout position and makes it relative to the parent's centre, so it suits both the
    /// fixture's canvas and the platform root.
    /// </summary>
    private static GameObject ButtonAt(GameObject parent, string name, Vector2 layoutCenter, List<string> clicks)
    {
        var o = new GameObject(name, parent) { LocalPosition = layoutCenter - ScreenInfo.ReferenceSize / 2, Size = new Vector2(80, 80) };
        o.AddComponent<Image>().RaycastTarget = true;
        o.AddComponent<Button>().OnClick(() => clicks.Add(name));
        return o;
    }

    /// <summary>
    /// Sets no position, so the image stays centred on its parent and covers the whole layout,
    /// including the point (270, 480) that the test asks for.
    /// </summary>
    private static GameObject Full(GameObject parent, string name)
    {
        var o = new GameObject(name, parent) { Size = ScreenInfo.ReferenceSize };
        o.AddComponent<Image>().RaycastTarget = true;
        return o;
    }

    /// <summary>
    /// Yields before it writes, so starting it logs nothing and a frame that runs it adds exactly
    /// one entry.
    /// </summary>
    private static IEnumerator EveryFrame(List<string> journal, string entry)
    {
        while (true)
        {
            yield return null;
            journal.Add(entry);
        }
    }
}
