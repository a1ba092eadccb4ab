using Grainbridge.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Audio;

/// <summary>
/// One clip loaded into the device, with voices that share its samples: one-shots of the same clip
/// overlap on different voices, and a player that loops the clip keeps a voice of its own.
/// </summary>
internal sealed unsafe class ClipVoices : IDisposable
{
    public const int MaxOneShotVoices = 6;

    private readonly Sound _sound;
    private readonly List<Voice> _oneShots = new(MaxOneShotVoices);
    private readonly List<Voice> _reserved = new();
    private long _playCounter;

    public ClipVoices(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };

            // The device converts and copies the samples, so the array need not stay pinned.
            _sound = LoadSoundFromWave(wave);
        }
    }

    /// <summary>The voice for the next one-shot: a silent one, a new one, or else the one started longest ago.</summary>
    public Voice NextOneShot()
    {
        Voice? oldest = null;
        foreach (var v in _oneShots)
        {
            if (!IsSoundPlaying(v.Sound))
            {
                return Started(v);
            }

            if (oldest == null || v.StartedAt < oldest.StartedAt)
            {
                oldest = v;
            }
        }

        if (_oneShots.Count < MaxOneShotVoices)
        {
            var added = new Voice(LoadSoundAlias(_sound));
            _oneShots.Add(added);
            return Started(added);
        }

        StopSound(oldest!.Sound);
        return Started(oldest);
    }

    /// <summary>A voice that no one-shot takes over, for a player's own clip.</summary>
    public Voice Reserve()
    {
        var voice = new Voice(LoadSoundAlias(_sound));
        _reserved.Add(voice);
        return voice;
    }

    public void Release(Voice voice)
    {
        StopSound(voice.Sound);
        UnloadSoundAlias(voice.Sound);
        _reserved.Remove(voice);
    }

    public void StopOneShotsOf(AudioSource owner)
    {
        foreach (var v in _oneShots)
        {
            if (v.Owner == owner)
            {
                StopSound(v.Sound);
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in _oneShots)
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }

        foreach (var v in _reserved)
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }

        _oneShots.Clear();
        _reserved.Clear();
        UnloadSound(_sound);
    }

    private Voice Started(Voice v)
    {
        v.StartedAt = ++_playCounter;
        return v;
    }

    internal sealed class Voice(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public AudioSource? Owner { get; set; }

        public long StartedAt { get; set; }
    }
}
