namespace Grainbridge.Engine.Audio;

/// <summary>Where audio players send their sound: the host's device, or a recorder in tests.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);

    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>The player's volume, for its own clip at once and for one-shots played from now on; one-shots already sounding keep the volume they started with.</summary>
    void SetVolume(AudioSource source, float volume);

    void Stop(AudioSource source);
}
