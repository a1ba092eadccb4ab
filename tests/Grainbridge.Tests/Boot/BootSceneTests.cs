/*
 * Starts the game at its boot scene and follows it until the game scene takes over. Settings are
 * prepared in a first game and read by a second one made with Restart, because the boot code looks
 * at them before any frame runs. Durations are measured on the engine clock from the first frame
 * on, which keeps them exact to a millisecond. The later tests look at what arrives with the game
 * scene: the opening mode, the advert request and the objects that survive scene loads.
 */
using Grainbridge.Engine.Interface;
using Grainbridge.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Boot;

/// <summary>The real game started at its boot scene: first-run defaults, the hand-over to the game scene, the kept objects.</summary>
public class BootSceneTests
{
    private const double Frame = 1.0 / 60;

    private static bool GameSceneIn(TestGame game) => game.Runtime.Scenes.ActiveScene?.BuildIndex == GameSceneBuilder.BuildIndex;

    /// <summary>Steps to the frame in which the game scene takes over; returns its game time after the first frame's.</summary>
    private static double SecondsFromFirstFrameToGameScene(TestGame game)
    {
        // The first frame is stepped separately because the boot scene's waits count from there;
        // including it would add a sixtieth of a second to the result.
        game.Step();
        double first = game.Runtime.Clock.TimeAsDouble;
        Assert.True(game.Host.StepUntil(() => GameSceneIn(game), maxFrames: 1200), "the game scene never arrived");
        return game.Runtime.Clock.TimeAsDouble - first;
    }

    [Fact]
    public void FirstRunStoresTheDefaultsBeforeTheFirstFrame()
    {
        using var game = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex);
        var settings = game.Runtime.Settings;

        Assert.Equal(0, game.Runtime.Clock.FrameCount);
        Assert.Equal(60, game.Runtime.Clock.TargetFrameRate);
        // The fallback of -1 is none of the expected values, so a key that was never written
        // cannot pass as a stored 0 or 1.
        Assert.Equal(0, settings.GetInt(KeySave.Music, -1));
        Assert.Equal(1, settings.GetInt(KeySave.Sound, -1));
        Assert.Equal(1, settings.GetInt(KeySave.Vibrate, -1));
        Assert.Equal(1, settings.GetInt("STARTGAME", -1));
    }

    /// <summary>
    /// STARTGAME decides: missing or 0 is treated as a first run and overwrites the player's
    /// values, while another number, such as 7, leaves them and itself untouched.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void LaterRunsKeepThePlayersValuesUnlessStartGameIsUnsetOrZero(int? startGame, bool firstRun)
    {
        using var first = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex);
        var before = first.Runtime.Settings;
        before.SetInt(KeySave.Music, 1);
        before.SetInt(KeySave.Sound, 0);
        // Vibrate is removed so that a later run can show that it does not fill in missing
        // defaults either.
        before.DeleteKey(KeySave.Vibrate);
        if (startGame is int value)
        {
            before.SetInt("STARTGAME", value);
        }
        else
        {
            // The first boot has already stored 1 here, so the unset case needs the key deleted.
            before.DeleteKey("STARTGAME");
        }

        using var game = first.Restart();
        var settings = game.Runtime.Settings;

        Assert.Equal(0, game.Runtime.Clock.FrameCount);
        if (firstRun)
        {
            Assert.Equal(0, settings.GetInt(KeySave.Music, -1));
            Assert.Equal(1, settings.GetInt(KeySave.Sound, -1));
            Assert.Equal(1, settings.GetInt(KeySave.Vibrate, -1));
            Assert.Equal(1, settings.GetInt("STARTGAME", -1));
        }
        else
        {
            Assert.Equal(1, settings.GetInt(KeySave.Music, -1));
            Assert.Equal(0, settings.GetInt(KeySave.Sound, -1));
            Assert.False(settings.HasKey(KeySave.Vibrate));
            Assert.Equal(startGame, settings.GetInt("STARTGAME", -1));
        }
    }

    /// <summary>
    /// Without a stored value the loader takes 2 seconds. The stored time includes the opening half
    /// second, so 5 gives 5.0 in total; zero and negative values cannot shorten that first part.
    /// </summary>
    [Theory]
    [InlineData(null, 2.0)]
    [InlineData(5, 5.0)]
    [InlineData(3, 3.0)]
    // Half a second, then a wait that ends at the next frame.
    [InlineData(0, 0.5 + 1.0 / 60)]
    [InlineData(-3, 0.5 + 1.0 / 60)]
    public void LoaderLetsTheGameSceneInAfterTheStoredLoadingTime(int? loadingTime, double expectedSeconds)
    {
        using var first = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex);
        if (loadingTime is int value)
        {
            first.Runtime.Settings.SetInt("LoadingTime", value);
        }

        using var game = first.Restart();
        // The loader alone: the bar would hold a short loading time back to its own end.
        game.Object("LoadingManager").Destroy(immediate: true);

        double seconds = SecondsFromFirstFrameToGameScene(game);

        Assert.InRange(seconds, expectedSeconds - 1e-3, expectedSeconds + 1e-3);
    }

    /// <summary>
    /// The loader waits half a second and then the remainder, so pausing at 0.25 and at 3.0 seconds
    /// hits one wait each.
    /// </summary>
    [Theory]
    [InlineData(0.25)]
    [InlineData(3.0)]
    public void LoaderWaitsStandStillWhileTheTimeScaleIsZero(double pauseAtSeconds)
    {
        const int pauseFrames = 60;
        using var first = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex);
        first.Runtime.Settings.SetInt("LoadingTime", 5);
        using var game = first.Restart();
        var clock = game.Runtime.Clock;
        // The small tolerance stops rounding in the summed frame times from pushing the pause one
        // frame later.
        game.Host.StepUntil(() => clock.TimeAsDouble >= pauseAtSeconds - 1e-6);

        clock.TimeScale = 0;
        game.Step(pauseFrames);
        Assert.False(GameSceneIn(game));
        clock.TimeScale = 1;
        Assert.True(game.Host.StepUntil(() => GameSceneIn(game), maxFrames: 1200));

        // Game time still totals 5 seconds, while real time also contains the 60 paused frames: 5
        // + 60/60 = 6 seconds. One frame is subtracted because the waits start in the first frame.
        Assert.InRange(clock.TimeAsDouble - Frame, 5.0 - 1e-3, 5.0 + 1e-3);
        Assert.InRange(clock.RealTimeAsDouble - Frame, 5.0 + pauseFrames * Frame - 1e-3, 5.0 + pauseFrames * Frame + 1e-3);
    }

    [Fact]
    public void ANewInstallationOpensStraightIntoClassicWithEffectsOnAndMusicOff()
    {
        using var game = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex);
        Assert.True(game.Host.StepUntil(() => GameSceneIn(game), maxFrames: 600));
        game.Step();

        Assert.False(GameManager.IsMoveChallenger);
        Assert.True(game.Object("PanelTapToPlay").ActiveSelf);
        // Earlier sounds are dropped so that the list below holds just the click made by opening
        // the high score.
        game.Audio.Clear();
        CanvasManager.Instance!.ShowHighScore();
        Assert.Equal(new[] { "SoundBtn" }, game.Audio.AudibleOneShots);
        Assert.Equal((1f, 0f), (AudioManager.Instance!.audioSource!.Volume, AudioManager.Instance.MusicMenu!.Volume));
    }

    [Fact]
    public void AppOpenAdvertIsAskedForOnceAtAFullBarBeforeTheGameSceneArrives()
    {
        using var game = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex);
        var bar = game.Object("BarFill").GetComponent<Image>()!;
        // NaN stands for "not requested yet". It never equals 1, so the check on the fill also
        // fails if the request never came.
        float fillAtRequest = float.NaN;
        float lastFill = bar.FillAmount;
        bool grew = false;
        while (!GameSceneIn(game) && game.Runtime.Clock.FrameCount < 600)
        {
            game.Step();
            // The frame that brings in the game scene is left out, since the bar belongs to the
            // boot scene and is no longer a valid reading.
            if (GameSceneIn(game))
            {
                break;
            }

            grew |= bar.FillAmount > lastFill;
            lastFill = bar.FillAmount;
            if (float.IsNaN(fillAtRequest) && game.Runtime.Log.Contains(API.OpenAdsRequestedLog))
            {
                fillAtRequest = bar.FillAmount;
            }
        }

        Assert.True(GameSceneIn(game));
        Assert.True(grew);
        Assert.Equal(1f, fillAtRequest);
        Assert.Single(game.Runtime.Log.Lines, l => l.Text == API.OpenAdsRequestedLog);
        Assert.InRange(game.Runtime.Clock.TimeAsDouble - Frame, 2.0 - 1e-3, 2.0 + 1e-3);
    }

    [Fact]
    public void KeptObjectsStaySingleAcrossTheBootSceneAndAReloadOfTheGameScene()
    {
        using var game = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex);
        Assert.True(game.Host.StepUntil(() => GameSceneIn(game), maxFrames: 600));
        game.Step();
        var api = API.Instance;
        var audio = AudioManager.Instance;
        var leaderboard = LeaderboardManager.Ins;

        // The game scene is loaded a second time on purpose: it must not leave a second copy of a
        // kept object or replace the first.
        game.Runtime.Scenes.LoadScene(GameSceneBuilder.BuildIndex);
        game.Step(2);

        Assert.Single(game.Runtime.FindAll<API>());
        Assert.Single(game.Runtime.FindAll<AudioManager>());
        Assert.Single(game.Runtime.FindAll<LeaderboardManager>());
        // The null checks are needed because Assert.Same would accept two nulls.
        Assert.NotNull(api);
        Assert.NotNull(audio);
        Assert.Same(api, API.Instance);
        Assert.Same(audio, AudioManager.Instance);
        Assert.NotNull(leaderboard);
        Assert.Same(leaderboard, LeaderboardManager.Ins);
        Assert.Equal(PersistentObjectsBuilder.ClassicLeaderboardId, leaderboard!.leaderboardID_default);
        Assert.False(audio!.GameObject.IsDestroyed);
        // The audio sources are checked through their own game objects, as the manager could
        // survive a reload while the sources it points to were destroyed.
        Assert.False(audio.audioSource!.GameObject.IsDestroyed);
        Assert.False(audio.MusicMenu!.GameObject.IsDestroyed);
    }
}
