/*
 * Checks the music and the button clicks by driving a headless game through its screens and
 * reading the audio events it records. Music is judged from Play events whose source is "Music",
 * which MusicPlays turns into clip names in the order played; clicks are counted as one-shots of
 * "SoundBtn". Tests clear the recorded events or take a count first, so that sound made while
 * starting up is not mistaken for the result.
 */
using Grainbridge.Engine.Audio;
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Screens;

public class AudioManagerTests
{
    [Fact]
    public void EveryGameStartDrawsATrackAndRestartsTheMusic()
    {
        using var game = ScreenGame.FirstLaunch();
        game.Tap("PanelTapToPlay");
        // Starting the game has already played music, so the test compares against this count
        // instead of expecting a fixed number.
        int plays = MusicPlays(game).Length;

        CanvasManager.Instance!.OnLose();
        game.Host.StepSeconds(2.6);
        game.Tap("LoseMainContinue");

        Assert.Equal(plays + 1, MusicPlays(game).Length);
        Assert.All(MusicPlays(game), clip => Assert.Contains(clip, new[] { "MusicBg_0", "MusicBg_1" }));
    }

    /// <summary>The track follows one draw of [0, 2) from the shared generator: 1 picks track 1, 0 track 0.</summary>
    [Fact]
    public void RandomMusicFollowsOneSharedDrawPerCall()
    {
        using var game = ScreenGame.FirstLaunch();
        var random = game.Runtime.Random;
        random.Reseed(11);
        var expected = Enumerable.Range(0, 40).Select(_ => random.Range(0, 2) == 1 ? "MusicBg_1" : "MusicBg_0").ToArray();
        // Working out the expected list used up 40 draws. Reseeding puts the sequence and the draw
        // count back to the start; otherwise Draws would read 80 below and the tracks would
        // differ.
        random.Reseed(11);
        game.Audio.Clear();

        for (int i = 0; i < 40; i++)
        {
            AudioManager.Instance!.RandomMusic();
        }

        Assert.Equal(40, random.Draws);
        Assert.Equal(expected, MusicPlays(game));
        // Both tracks must occur in the expected list, or a RandomMusic that ignored the draw
        // could still match it.
        Assert.Contains("MusicBg_0", expected);
        Assert.Contains("MusicBg_1", expected);
    }

    [Fact]
    public void ASecondLoadOfTheSceneKeepsTheFirstAudioManagerPlaying()
    {
        using var game = ScreenGame.LaterLaunch();
        var first = AudioManager.Instance;
        game.Audio.Clear();

        game.Runtime.Scenes.LoadScene(GameSceneBuilder.BuildIndex);
        game.Step(2);

        Assert.Same(first, AudioManager.Instance);
        Assert.Single(game.Runtime.FindAll<AudioManager>());
        Assert.True(first!.GameObject.KeepAcrossSceneLoads);
        Assert.DoesNotContain(game.Audio.Events, e => e.Kind is AudioEventKind.Play or AudioEventKind.Stop);
        Assert.True(first.MusicMenu!.IsPlaying);
    }

    [Fact]
    public void EveryScreenButtonClicksButTheTapToPlayOverlayDoesNot()
    {
        using var game = ScreenGame.LaterLaunch();
        // The order is a path through the screens: each tap leaves the next button reachable, from
        // the menu's settings to a classic game and back home.
        string[] buttons = { "BtnMenuSetting", "BtnMusic", "BtnSound", "BtnVirbrate", "BtnClose", "BtnClassic", "PanelTapToPlay", "BtnSetting", "Btn_Home" };

        foreach (string button in buttons)
        {
            game.Tap(button);
        }

        Assert.Equal(buttons.Length - 1, game.OneShots("SoundBtn").Length);
    }

    private static string[] MusicPlays(Support.TestGame game) =>
        game.Audio.Events.Where(e => e.Kind == AudioEventKind.Play && e.Source == "Music").Select(e => e.Clip!).ToArray();
}
