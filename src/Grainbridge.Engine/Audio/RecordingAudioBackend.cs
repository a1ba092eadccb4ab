namespace Grainbridge.Engine.Audio;

public enum AudioEventKind
{
    Play,
    PlayOneShot,
    SetVolume,
    Stop,
}

public readonly record struct AudioEvent(AudioEventKind Kind, string Source, string? Clip, float Volume, long Frame);

/// <summary>
/// Records every audio request in order; passes them on to an inner backend when there is one.
/// Tests read <see cref="Events"/>; the desktop wraps its device in it.
/// </summary>
public sealed class RecordingAudioBackend(IAudioBackend? inner = null) : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>One-shot clips actually heard: played at a volume above 0.</summary>
    public IEnumerable<string> AudibleOneShots => _events.Where(e => e.Kind == AudioEventKind.PlayOneShot && e.Volume > 0).Select(e => e.Clip!);

    public void Clear() => _events.Clear();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        Add(AudioEventKind.Play, source, clip, volume);
        inner?.Play(source, clip, loop, volume);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        Add(AudioEventKind.PlayOneShot, source, clip, volume);
        inner?.PlayOneShot(source, clip, volume);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        Add(AudioEventKind.SetVolume, source, null, volume);
        inner?.SetVolume(source, volume);
    }

    public void Stop(AudioSource source)
    {
        Add(AudioEventKind.Stop, source, null, 0);
        inner?.Stop(source);
    }

    public void Dispose() => inner?.Dispose();

    private void Add(AudioEventKind kind, AudioSource source, AudioClip? clip, float volume)
    {
        if (_events.Count >= 8192)
        {
            _events.RemoveRange(0, 4096);
        }

        long frame = EngineRuntime.HasCurrent ? EngineRuntime.Current.Clock.FrameCount : 0;
        _events.Add(new AudioEvent(kind, source.GameObject.Name, clip?.Name, volume, frame));
    }
}
