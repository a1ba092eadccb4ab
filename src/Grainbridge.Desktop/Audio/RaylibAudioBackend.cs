using Grainbridge.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Audio;

/// <summary>
/// Plays the engine's audio players on raylib's device: each player's clip on a voice of its own
/// (restarted when it ends if it loops), one-shots overlapping on shared voices, each at the volume it started with.
/// A clip still being synthesized is never waited for.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    private readonly Dictionary<AudioSource, Channel> _channels = new();
    private readonly List<AudioSource> _stale = new();
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the default audio device; null (after one line on <paramref name="log"/>) when there is none.</summary>
    public static RaylibAudioBackend? Open(TextWriter log)
    {
        AlsaErrorSilencer.Install();
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.WriteLine("No audio device is ready: the game runs without sound.");
            return null;
        }

        return new RaylibAudioBackend();
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        var channel = ChannelOf(source);
        if (!clip.IsReady)
        {
            // Still being synthesized: it starts at the first upkeep after it is ready, unless stopped or replaced.
            ReleaseVoice(channel);
            channel.Waiting = (clip, loop, volume);
            return;
        }

        channel.Waiting = null;
        if (clip.Samples.Length == 0)
        {
            return;
        }

        if (channel.Clip != clip || channel.Voice == null)
        {
            ReleaseVoice(channel);
            channel.Clip = clip;
            channel.Voice = VoicesOf(clip).Reserve();
        }

        channel.Loop = loop;
        channel.Playing = true;
        SetSoundVolume(channel.Voice.Sound, volume);
        PlaySound(channel.Voice.Sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        // An effect is heard when it is asked for or not at all; one still being synthesized is skipped.
        if (!clip.IsReady || clip.Samples.Length == 0)
        {
            return;
        }

        ChannelOf(source);
        var voice = VoicesOf(clip).NextOneShot();
        voice.Owner = source;
        SetSoundVolume(voice.Sound, volume);
        PlaySound(voice.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_channels.TryGetValue(source, out var channel))
        {
            return;
        }

        // Only the player's own clip follows: a one-shot already sounding keeps the volume it started
        // with, so the effects switch's click is heard in full as effects go off, and not as they come on.
        if (channel.Voice != null)
        {
            SetSoundVolume(channel.Voice.Sound, volume);
        }

        if (channel.Waiting is { } waiting)
        {
            channel.Waiting = waiting with { Volume = volume };
        }
    }

    public void Stop(AudioSource source)
    {
        if (!_channels.TryGetValue(source, out var channel))
        {
            return;
        }

        channel.Waiting = null;
        channel.Playing = false;
        if (channel.Voice != null)
        {
            StopSound(channel.Voice.Sound);
        }

        foreach (var voices in _clips.Values)
        {
            voices.StopOneShotsOf(source);
        }
    }

    /// <summary>Once per display frame: restarts looping clips that reached their end, drops destroyed players.</summary>
    public void Update()
    {
        foreach (var (source, channel) in _channels)
        {
            if (source.GameObject.IsDestroyed)
            {
                _stale.Add(source);
                continue;
            }

            if (channel.Waiting is { Clip.IsReady: true } waiting)
            {
                Play(source, waiting.Clip, waiting.Loop, waiting.Volume);
            }
            else if (channel is { Playing: true, Loop: true, Voice: { } voice } && !IsSoundPlaying(voice.Sound))
            {
                PlaySound(voice.Sound);
            }
        }

        foreach (var source in _stale)
        {
            ReleaseVoice(_channels[source]);
            _channels.Remove(source);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var channel in _channels.Values)
        {
            ReleaseVoice(channel);
        }

        foreach (var voices in _clips.Values)
        {
            voices.Dispose();
        }

        _channels.Clear();
        _clips.Clear();
        CloseAudioDevice();
    }

    private Channel ChannelOf(AudioSource source)
    {
        if (!_channels.TryGetValue(source, out var channel))
        {
            channel = new Channel();
            _channels[source] = channel;
        }

        return channel;
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = new ClipVoices(clip);
            _clips[clip] = voices;
        }

        return voices;
    }

    private void ReleaseVoice(Channel channel)
    {
        if (channel is { Clip: { } clip, Voice: { } voice })
        {
            _clips[clip].Release(voice);
        }

        channel.Voice = null;
        channel.Clip = null;
    }

    private sealed class Channel
    {
        public AudioClip? Clip { get; set; }

        public ClipVoices.Voice? Voice { get; set; }

        public bool Loop { get; set; }

        public bool Playing { get; set; }

        /// <summary>A play asked for while its clip was still being made.</summary>
        public (AudioClip Clip, bool Loop, float Volume)? Waiting { get; set; }
    }
}
