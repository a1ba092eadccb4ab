namespace Grainbridge.Audio;

/// <summary>One partial of a struck tone: frequency ratio to the fundamental, level, and its own decay time.</summary>
internal readonly record struct Partial(float Ratio, float Level, float DecaySeconds);

/// <summary>
/// How a sustained tone moves: held for <see cref="Hold"/> seconds with a raised-cosine attack and release,
/// an optional decay to a sustain level, an optional detuned twin (a gentle chorus) and an optional vibrato.
/// </summary>
internal readonly record struct ToneShape(
    float Hold,
    float Attack,
    float Release,
    float DetuneCents = 0,
    float VibratoHz = 0,
    float VibratoDepth = 0,
    float Sustain = 1,
    float Decay = 0);

/// <summary>
/// The instruments, each rendering one note at unit gain into a new buffer: struck tones (plucks,
/// mallets, bells) and sustained tones (pads, leads, bass, brass). Tracks reuse a rendered note for
/// every repeat of it, which keeps start-up quick.
/// </summary>
internal static class Voices
{
    // Envelopes and vibrato change slowly: evaluate them every block of samples and interpolate between.
    private const int Block = 32;

    // A partial below this fraction of its start level is inaudible; stop computing it there.
    private const float Silent = 0.0005f;

    /// <summary>
    /// A struck tone: every partial rises over <paramref name="attackSeconds"/> and then decays
    /// exponentially at its own rate, which is what makes plucks bright at first and mellow after.
    /// The last fifth of the note fades out, so cutting it short never clicks.
    /// </summary>
    public static float[] Struck(float hz, ReadOnlySpan<Partial> partials, float seconds, float attackSeconds = 0.003f)
    {
        int length = Synth.ToSamples(seconds);
        int attack = Math.Max(1, Synth.ToSamples(attackSeconds));
        int fadeFrom = length * 4 / 5;
        float fadeStep = 1f / Math.Max(1, length - fadeFrom);
        float[] sine = Wavetable.Sine.Samples;
        var note = new float[length];
        foreach (var p in partials)
        {
            double partialHz = hz * p.Ratio;
            if (partialHz >= Synth.SampleRate / 2.2)
            {
                continue;
            }

            int audible = Math.Min(length, (int)(p.DecaySeconds * Synth.SampleRate * -MathF.Log(Silent)));
            uint inc = Wavetable.Increment(partialHz);
            uint phase = 0;
            float env = p.Level;
            float fall = MathF.Exp(-1f / (p.DecaySeconds * Synth.SampleRate));
            int k = 0;
            for (int end = Math.Min(attack, audible); k < end; k++)
            {
                note[k] += env * (k / (float)attack) * sine[phase >> Wavetable.Shift];
                phase += inc;
                env *= fall;
            }

            for (int end = Math.Min(fadeFrom, audible); k < end; k++)
            {
                note[k] += env * sine[phase >> Wavetable.Shift];
                phase += inc;
                env *= fall;
            }

            for (; k < audible; k++)
            {
                note[k] += env * (1f - (k - fadeFrom) * fadeStep) * sine[phase >> Wavetable.Shift];
                phase += inc;
                env *= fall;
            }
        }

        return note;
    }

    /// <summary>A sustained tone of the given waveform and shape; it lasts its hold plus its release.</summary>
    public static float[] Sustained(float hz, Wavetable tone, ToneShape shape)
    {
        var env = new Envelope(shape);
        int length = env.Hold + env.Release;
        bool twin = shape.DetuneCents != 0;
        double ratio = Math.Pow(2, shape.DetuneCents / 1200);
        double incA = Wavetable.Increment(twin ? hz / ratio : hz);
        double incB = Wavetable.Increment(hz * ratio);
        float level = twin ? 0.5f : 1f;
        float[] table = tone.Samples;
        uint phaseA = 0;
        uint phaseB = 0x5555_5555u;
        double vibratoStep = 2 * Math.PI * shape.VibratoHz / Synth.SampleRate;
        var note = new float[length];
        for (int k0 = 0; k0 < length; k0 += Block)
        {
            int k1 = Math.Min(k0 + Block, length);
            float e0 = level * env.At(k0);
            float de = (level * env.At(k1) - e0) / (k1 - k0);
            double bend = 1;
            if (shape.VibratoDepth > 0)
            {
                // Vibrato fades in with the attack so short notes stay steady.
                double fadeIn = Math.Min(1.0, k0 / (double)(env.Attack * 3));
                bend = 1 + shape.VibratoDepth * fadeIn * Math.Sin(vibratoStep * k0);
            }

            uint stepA = (uint)(incA * bend);
            uint stepB = (uint)(incB * bend);
            float e = e0;
            if (twin)
            {
                for (int k = k0; k < k1; k++)
                {
                    note[k] = e * (table[phaseA >> Wavetable.Shift] + table[phaseB >> Wavetable.Shift]);
                    phaseA += stepA;
                    phaseB += stepB;
                    e += de;
                }
            }
            else
            {
                for (int k = k0; k < k1; k++)
                {
                    note[k] = e * table[phaseA >> Wavetable.Shift];
                    phaseA += stepA;
                    e += de;
                }
            }
        }

        return note;
    }

    private readonly struct Envelope(ToneShape shape)
    {
        public int Hold { get; } = Synth.ToSamples(shape.Hold);

        public int Attack { get; } = Math.Max(1, Synth.ToSamples(shape.Attack));

        public int Release { get; } = Math.Max(1, Synth.ToSamples(shape.Release));

        private int Decay { get; } = Synth.ToSamples(shape.Decay);

        private float Sustain { get; } = shape.Sustain;

        public float At(int k)
        {
            float level;
            if (k < Attack)
            {
                level = 0.5f - 0.5f * MathF.Cos(MathF.PI * k / Attack);
            }
            else if (Decay > 0)
            {
                float d = Math.Min(1f, (k - Attack) / (float)Decay);
                level = 1f + (Sustain - 1f) * d;
            }
            else
            {
                level = 1f;
            }

            if (k >= Hold)
            {
                float r = Math.Min(1f, (k - Hold) / (float)Release);
                level *= 0.5f + 0.5f * MathF.Cos(MathF.PI * r);
            }

            return level;
        }
    }
}
