using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>
/// The settings panel: music, sound and vibration switches with their off marks, Home and Close. The
/// stored switches are read the first time the panel opens; after that it works on its own copies.
/// </summary>
public class SettingManager : Component
{
    public const string MRecPlacement = "Setting";

    /// <summary>Off mark of the sound-effects switch.</summary>
    public GameObject? Sound;

    /// <summary>Off mark of the music switch.</summary>
    public GameObject? Music;

    /// <summary>Off mark of the vibration switch.</summary>
    public GameObject? Virbrate;

    public int indexMusic;
    public int indexSound;
    public int indexVibrate;
    public GameObject? Btn_Home;

    private bool _opened;

    protected override void OnEnable()
    {
        // Home only makes sense over a game in progress, not over the menu.
        bool overGame = PlayerController.IsPlay && CanvasManager.Instance?.Menu is not { ActiveSelf: true };
        Btn_Home?.SetActive(overGame);
        API.ShowMRecAds(MRecPlacement);
        if (_opened)
        {
            return;
        }

        _opened = true;
        indexMusic = Prefs.GetInt(KeySave.Music, 0);
        indexSound = Prefs.GetInt(KeySave.Sound, 0);
        indexVibrate = CanvasManager.indexVibrate;
        Music?.SetActive(indexMusic == 0);
        Sound?.SetActive(indexSound == 0);
        Virbrate?.SetActive(indexVibrate == 0);
    }

    protected override void OnDisable() => API.HideMRecAds();

    /// <summary>The music switch acts at once, whether or not an advert is shown.</summary>
    public void BtnOnMusic()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(() => { }, CanvasManager.ButtonPlacement);
        indexMusic = Toggle(indexMusic);
        Prefs.SetInt(KeySave.Music, indexMusic);
        Music?.SetActive(indexMusic == 0);
        AudioManager.Instance?.SetMusic(indexMusic);
    }

    public void BtnOnSound()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(
            () =>
            {
                indexSound = Toggle(indexSound);
                Prefs.SetInt(KeySave.Sound, indexSound);
                Sound?.SetActive(indexSound == 0);
                AudioManager.Instance?.SetSound(indexSound);
            },
            CanvasManager.ButtonPlacement);
    }

    public void BtnOnVirbrate()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(
            () =>
            {
                CanvasManager.indexVibrate = Toggle(CanvasManager.indexVibrate);
                indexVibrate = CanvasManager.indexVibrate;
                Prefs.SetInt(KeySave.Vibrate, indexVibrate);
                Virbrate?.SetActive(indexVibrate == 0);
            },
            CanvasManager.ButtonPlacement);
    }

    /// <summary>Back to the menu with the game left paused behind it; the next game start clears the pause.</summary>
    public void BtnHome()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(
            () =>
            {
                Prefs.SetInt(KeySave.OpenModeClassic, 1);
                CanvasManager.Instance?.BackMenu();
                PlayerController.IsPause = true;
                GameObject.SetActive(false);
            },
            CanvasManager.ButtonPlacement);
    }

    public void BtnClose()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(
            () =>
            {
                // A game left behind the menu stays paused; only a visible game runs on.
                if (CanvasManager.Instance?.Menu is not { ActiveSelf: true })
                {
                    PlayerController.IsPause = false;
                }

                GameObject.SetActive(false);
            },
            CanvasManager.ButtonPlacement);
    }

    /// <summary>(value + 1) mod 2: 1 becomes 0 and 0 becomes 1.</summary>
    private static int Toggle(int value) => (value + 1) & 1;
}
