using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Randomness;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>Background music and sound effects through two players; the switches are their volumes.</summary>
public class AudioManager : Component
{
    public static AudioManager? Instance;

    public AudioSource? audioSource;
    public AudioSource? MusicMenu;
    public AudioClip? MusicBg_0;
    public AudioClip? MusicBg_1;
    public AudioClip? SoundBtn;
    public AudioClip? SoundDownBlock;
    public AudioClip? SoundClear;
    public AudioClip? SoundMoveBlock;
    public AudioClip? SoundRotateBlock;
    public AudioClip? SoundWin;

    /// <summary>The click of every screen and panel button.</summary>
    public static void PlayButtonSound() => Instance?.OnClip(Instance.SoundBtn);

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            // A later load of the scene brings a second copy; the first one keeps playing.
            GameObject.Destroy(immediate: true);
            return;
        }

        GameObject.MarkKeepAcrossSceneLoads();
        Instance = this;
    }

    protected override void Start()
    {
        SetSound(Prefs.GetInt(KeySave.Sound, 0));
        SetMusic(Prefs.GetInt(KeySave.Music, 0));
        RandomMusic();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Plays a clip once on the effects player, at its current volume.</summary>
    public void OnClip(AudioClip? val)
    {
        if (val != null)
        {
            audioSource?.PlayOneShot(val);
        }
    }

    public void SetSound(int val)
    {
        if (audioSource != null)
        {
            audioSource.Volume = val;
        }
    }

    public void SetMusic(int val)
    {
        if (MusicMenu != null)
        {
            MusicMenu.Volume = val;
        }
    }

    /// <summary>Draws one of the two tracks and starts it from its beginning; the music switch only sets the volume.</summary>
    public void RandomMusic()
    {
        int track = Rng.Range(0, 2);
        if (MusicMenu == null)
        {
            return;
        }

        MusicMenu.Clip = track == 1 ? MusicBg_1 : MusicBg_0;
        MusicMenu.Play();
    }
}
