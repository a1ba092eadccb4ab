using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Audio;

/// <summary>An audio player: a clip that plays (and may loop), one-shot clips that overlap, one volume.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            Runtime.Audio.SetVolume(this, value);
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        IsPlaying = true;
        Runtime.Audio.Play(this, Clip, Loop, _volume);
    }

    /// <summary>Plays a clip once over whatever plays, at the current volume.</summary>
    public void PlayOneShot(AudioClip clip) => Runtime.Audio.PlayOneShot(this, clip, _volume);

    public void Stop()
    {
        IsPlaying = false;
        Runtime.Audio.Stop(this);
    }

    protected override void OnDestroy()
    {
        if (IsPlaying)
        {
            Runtime.Audio.Stop(this);
        }
    }
}
