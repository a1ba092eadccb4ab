/*
 * Checks how the stored sound, music and vibration switches reach the live volumes and the
 * settings panel, and how the panel's buttons write them back. Each test launches the game with
 * chosen stored values, opens the panel from the menu where it is needed, and compares the places
 * a switch lives in: Prefs, the panel's own index fields with their off marks, and the audio
 * source's volume or CanvasManager's shared field. In these tests 1 is on and 0 is off.
 */
using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Storage;

namespace Grainbridge.Tests.Screens;

public class SwitchTests
{
    /// <summary>-1 stands for a switch that was never stored.</summary>
    [Theory]
    [InlineData(-1, -1, 0f, 0f)]
    [InlineData(0, 1, 0f, 1f)]
    [InlineData(1, 0, 1f, 0f)]
    [InlineData(1, 1, 1f, 1f)]
    public void StoredSwitchesAreThePlayersVolumesFromStartUp(int sound, int music, float effectsVolume, float musicVolume)
    {
        // A negative argument leaves its key out altogether, so the game meets an absent key and
        // not a stored zero; the first row expects absent switches to be silent.
        var stored = new List<(string, int)>();
        if (sound >= 0)
        {
            stored.Add((KeySave.Sound, sound));
        }

        if (music >= 0)
        {
            stored.Add((KeySave.Music, music));
        }

        using var game = ScreenGame.LaterLaunch(stored: stored.ToArray());

        Assert.Equal(effectsVolume, AudioManager.Instance!.audioSource!.Volume);
        Assert.Equal(musicVolume, AudioManager.Instance.MusicMenu!.Volume);
    }

    /// <summary>
    /// Across the four rows each pair of switches takes all four on and off combinations, so a mark
    /// wired to the wrong switch fails at least one row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 0)]
    public void TheFirstOpeningShowsAnOffMarkForEveryStoredSwitchThatIsOff(int music, int sound, int vibrate)
    {
        using var game = ScreenGame.LaterLaunch(stored: new[] { (KeySave.Music, music), (KeySave.Sound, sound), (KeySave.Vibrate, vibrate) });
        var settings = game.Get<SettingManager>("Setting");

        game.Tap("BtnMenuSetting");

        Assert.Equal(music == 0, settings.Music!.ActiveSelf);
        Assert.Equal(sound == 0, settings.Sound!.ActiveSelf);
        Assert.Equal(vibrate == 0, settings.Virbrate!.ActiveSelf);
        Assert.Equal((music, sound, vibrate), (settings.indexMusic, settings.indexSound, settings.indexVibrate));
    }

    [Fact]
    public void TheSoundSwitchSilencesTheNextButtonButNotItsOwnClick()
    {
        using var game = ScreenGame.LaterLaunch(stored: (KeySave.Sound, 1));
        var settings = game.Get<SettingManager>("Setting");
        game.Tap("BtnMenuSetting");
        // Drops whatever was recorded up to the opening of the panel, so the one-shots counted
        // below come from the sound button alone.
        game.Audio.Clear();

        game.Tap("BtnSound");

        Assert.Equal(new[] { 1f }, game.OneShots("SoundBtn"));
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(0, Prefs.GetInt(KeySave.Sound, -1));
        Assert.True(settings.Sound!.ActiveSelf);
        Assert.Equal(0f, AudioManager.Instance!.audioSource!.Volume);

        // Turning sound back on: its click is played before the switch changes, so it is not heard.
        game.Tap("BtnSound");

        Assert.Equal(new[] { 1f, 0f }, game.OneShots("SoundBtn"));
        Assert.Equal(1, Prefs.GetInt(KeySave.Sound, -1));
        Assert.False(settings.Sound.ActiveSelf);
        Assert.Equal(1f, AudioManager.Instance.audioSource.Volume);
    }

    [Fact]
    public void TheMusicSwitchActsAtOnceAndIsStored()
    {
        using var game = ScreenGame.LaterLaunch(stored: (KeySave.Music, 0));
        var settings = game.Get<SettingManager>("Setting");
        game.Tap("BtnMenuSetting");
        var music = AudioManager.Instance!.MusicMenu!;
        // Music that is switched off is a track playing at volume zero, not a stopped one, which
        // is why the switch needs to change only the volume.
        Assert.True(music.IsPlaying);
        game.Audio.Clear();

        game.Tap("BtnMusic");

        Assert.Equal(1f, music.Volume);
        Assert.Equal(1, Prefs.GetInt(KeySave.Music, -1));
        Assert.False(settings.Music!.ActiveSelf);
        // Heard from wherever the silent track has got to: no restart.
        Assert.Contains(game.Audio.Events, e => e.Kind == AudioEventKind.SetVolume && e.Source == "Music" && e.Volume == 1f);
        Assert.DoesNotContain(game.Audio.Events, e => e.Kind is AudioEventKind.Play or AudioEventKind.Stop);
    }

    [Fact]
    public void TheVibrationSwitchTogglesTheSharedSwitchAndIsStored()
    {
        using var game = ScreenGame.LaterLaunch(stored: (KeySave.Vibrate, 1));
        var settings = game.Get<SettingManager>("Setting");
        game.Tap("BtnMenuSetting");

        game.Tap("BtnVirbrate");

        // The shared field and the panel's copy are separate variables, and one tap has to move
        // both as well as the stored value.
        Assert.Equal(0, CanvasManager.indexVibrate);
        Assert.Equal(0, settings.indexVibrate);
        Assert.Equal(0, Prefs.GetInt(KeySave.Vibrate, -1));
        Assert.True(settings.Virbrate!.ActiveSelf);

        game.Tap("BtnVirbrate");

        Assert.Equal(1, CanvasManager.indexVibrate);
        Assert.False(settings.Virbrate.ActiveSelf);
    }

    [Fact]
    public void TheSwitchesAreReadOnceAndTheSettingsKeepTheirOwnCopies()
    {
        using var game = ScreenGame.LaterLaunch(stored: (KeySave.Music, 0));
        var settings = game.Get<SettingManager>("Setting");
        game.Tap("BtnMenuSetting");
        game.Tap("BtnClose");
        // Changes the store behind the panel's back. Reopening must still show 0 and the off mark,
        // because the panel goes by the copy it took at its first opening; a panel that read Prefs
        // again would show 1 here.
        Prefs.SetInt(KeySave.Music, 1);

        game.Tap("BtnMenuSetting");

        Assert.Equal(0, settings.indexMusic);
        Assert.True(settings.Music!.ActiveSelf);
    }
}
