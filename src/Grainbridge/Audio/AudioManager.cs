using Grainbridge.Engine;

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

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(immediate: true);
            return;
        }

        Instance = this;
        GameObject.MarkKeepAcrossSceneLoads();
    }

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

    public void RandomMusic()
    {
    }
}
