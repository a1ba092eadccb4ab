namespace Grainbridge.Audio;

/// <summary>
/// The six short effects. Their notes sit on C, D, F and G where they can, tones that both background
/// keys share, so an effect over the music does not clash with it.
/// </summary>
internal static class EffectSynthesizer
{
    private static readonly Partial[] Bell =
    {
        new(1f, 1f, 0.5f), new(2f, 0.35f, 0.2f), new(3f, 0.12f, 0.1f), new(4.2f, 0.05f, 0.06f),
    };

    /// <summary>Button press: a soft rounded pop with a tiny click on its front.</summary>
    public static float[] Click()
    {
        var s = new float[Synth.ToSamples(0.07)];
        var noise = new Noise(0xC11C);
        var filter = new StateVariableFilter();
        var sine = Wavetable.Sine;
        uint phase = 0;
        for (int k = 0; k < s.Length; k++)
        {
            float t = k / (float)Synth.SampleRate;
            float hz = 900f + 500f * MathF.Exp(-t / 0.012f);
            float env = MathF.Exp(-t / 0.018f) * MathF.Min(1f, k / 44f);
            float tone = sine[phase] + 0.2f * sine[phase * 2];
            phase += Wavetable.Increment(hz);
            float click = filter.HighPass(noise.Next(), 3000f, 0.7f) * MathF.Exp(-t / 0.002f) * 0.3f;
            s[k] = env * tone + click;
        }

        return Finish(s, -6f);
    }

    /// <summary>Left or right: a short, low wooden tick, quieter than the button as it repeats often.</summary>
    public static float[] MoveTick()
    {
        var s = new float[Synth.ToSamples(0.045)];
        var sine = Wavetable.Sine;
        uint phase = 0;
        for (int k = 0; k < s.Length; k++)
        {
            float t = k / (float)Synth.SampleRate;
            float hz = 520f + 260f * MathF.Exp(-t / 0.008f);
            float env = MathF.Exp(-t / 0.01f) * MathF.Min(1f, k / 30f);
            s[k] = env * (sine[phase] + 0.3f * sine[phase * 3]);
            phase += Wavetable.Increment(hz);
        }

        return Finish(s, -9f);
    }

    /// <summary>Turn: an airy swish rising in pitch, with a faint tonal chirp.</summary>
    public static float[] RotateSwish()
    {
        const float seconds = 0.16f;
        var s = new float[Synth.ToSamples(seconds)];
        var noise = new Noise(0x5315);
        var filter = new StateVariableFilter();
        var sine = Wavetable.Sine;
        uint phase = 0;
        for (int k = 0; k < s.Length; k++)
        {
            float x = k / (float)s.Length;
            float cutoff = 900f * MathF.Pow(4000f / 900f, x);
            float window = MathF.Sin(MathF.PI * MathF.Pow(x, 0.6f));
            window *= window;
            float air = filter.BandPass(noise.Next(), cutoff, 0.5f);
            float chirp = 0.18f * sine[phase];
            phase += Wavetable.Increment(600f + 600f * x);
            s[k] = window * (air + chirp);
        }

        return Finish(s, -8f);
    }

    /// <summary>Fast drop: a falling whoosh over a soft low thump.</summary>
    public static float[] DropWhoosh()
    {
        var s = new float[Synth.ToSamples(0.32)];
        var noise = new Noise(0xD509);
        var filter = new StateVariableFilter();
        var sine = Wavetable.Sine;
        uint phase = 0;
        float attack = 0.025f;
        for (int k = 0; k < s.Length; k++)
        {
            float t = k / (float)Synth.SampleRate;
            float x = k / (float)s.Length;
            float cutoff = 3200f * MathF.Pow(350f / 3200f, x);
            float env = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : MathF.Exp(-(t - attack) / 0.12f);
            float air = filter.BandPass(noise.Next(), cutoff, 0.6f);
            float thump = 0.5f * MathF.Exp(-t / 0.09f) * MathF.Min(1f, k / 60f) * sine[phase];
            phase += Wavetable.Increment(55f + 85f * MathF.Exp(-t / 0.06f));
            s[k] = env * air + thump;
        }

        return Finish(s, -7f);
    }

    /// <summary>A bridge cleared: a quick rising bell arpeggio with a glittering shimmer.</summary>
    public static float[] ClearSparkle()
    {
        var s = new float[Synth.ToSamples(1.2)];
        int[] notes = { 79, 84, 86, 91, 96 };
        for (int i = 0; i < notes.Length; i++)
        {
            Synth.Mix(s, Synth.ToSamples(0.05 * i), Voices.Struck(Synth.NoteHz(notes[i]), Bell, 1.1f), 0.5f - 0.05f * i, wrap: false);
        }

        var noise = new Noise(0x5AA7);
        var filter = new StateVariableFilter();
        for (int k = 0; k < s.Length; k++)
        {
            float t = k / (float)Synth.SampleRate;
            float glitter = MathF.Abs(MathF.Sin(2f * MathF.PI * 30f * t));
            s[k] += 0.06f * glitter * MathF.Exp(-t / 0.3f) * filter.HighPass(noise.Next(), 6000f, 0.8f);
        }

        return Finish(s, -6f);
    }

    /// <summary>Level won: a bright brass arpeggio landing on a held major chord with bells on top.</summary>
    public static float[] WinFanfare()
    {
        var s = new float[Synth.ToSamples(2.3)];
        var brass = Wavetable.Harmonics(1f, 0.6f, 0.45f, 0.3f, 0.2f, 0.12f);
        (double At, int Note, float Hold)[] run = { (0.0, 67, 0.12f), (0.14, 72, 0.12f), (0.28, 76, 0.12f), (0.42, 79, 0.32f) };
        foreach (var (at, note, hold) in run)
        {
            var shape = new ToneShape(hold, Attack: 0.02f, Release: 0.12f, Sustain: 0.8f, Decay: 0.06f);
            Synth.Mix(s, Synth.ToSamples(at), Voices.Sustained(Synth.NoteHz(note), brass, shape), 0.32f, wrap: false);
        }

        var chord = new ToneShape(0.9f, Attack: 0.03f, Release: 0.5f, DetuneCents: 4f, VibratoHz: 5f, VibratoDepth: 0.003f, Sustain: 0.75f, Decay: 0.12f);
        foreach (int note in new[] { 72, 76, 79, 84 })
        {
            Synth.Mix(s, Synth.ToSamples(0.8), Voices.Sustained(Synth.NoteHz(note), brass, chord), 0.24f, wrap: false);
        }

        Synth.Mix(s, Synth.ToSamples(0.8), Voices.Struck(Synth.NoteHz(91), Bell, 1.2f), 0.2f, wrap: false);
        Synth.Mix(s, Synth.ToSamples(0.86), Voices.Struck(Synth.NoteHz(96), Bell, 1.2f), 0.16f, wrap: false);
        return Finish(s, -6f);
    }

    private static float[] Finish(float[] samples, float peakDb)
    {
        Synth.NormalizePeak(samples, Synth.FromDb(peakDb));
        Synth.FadeEdges(samples, Synth.ToSamples(0.001), Synth.ToSamples(0.004));
        return samples;
    }
}
