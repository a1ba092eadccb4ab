namespace Grainbridge.Audio;

/// <summary>Shared helpers of the clip synthesis: units, levels and the looped echo.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static float NoteHz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Scales the samples so that the loudest one reaches <paramref name="peak"/>.</summary>
    public static void NormalizePeak(float[] samples, float peak)
    {
        float max = 0;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0)
        {
            return;
        }

        float k = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    /// <summary>Short linear fades at both ends, so a one-shot clip never starts or stops with a click.</summary>
    public static void FadeEdges(float[] samples, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, samples.Length);
        fadeOut = Math.Min(fadeOut, samples.Length);
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= i / (float)fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        }
    }

    /// <summary>
    /// Adds a feedback echo of <paramref name="dry"/> into <paramref name="mix"/>, treating both as one turn
    /// of a loop: repeats that run past the end continue at the start, so the loop stays seamless.
    /// </summary>
    public static void AddLoopedEcho(float[] dry, float[] mix, int delay, float feedback, float wet)
    {
        int n = dry.Length;
        var line = new float[n];
        // Two turns let the feedback settle into its steady state before the second turn is kept.
        for (int turn = 0; turn < 2; turn++)
        {
            for (int i = 0; i < n; i++)
            {
                int from = i - delay;
                if (from < 0)
                {
                    from += n;
                }

                line[i] = dry[from] + feedback * line[from];
            }
        }

        for (int i = 0; i < n; i++)
        {
            mix[i] += wet * line[i];
        }
    }

    /// <summary>
    /// Adds <paramref name="note"/> times <paramref name="gain"/> into a buffer from <paramref name="start"/>;
    /// a looping buffer takes what runs past its end at its start, a one-shot buffer drops it.
    /// </summary>
    public static void Mix(float[] buffer, int start, float[] note, float gain, bool wrap)
    {
        int n = buffer.Length;
        start %= n;
        int count = wrap ? Math.Min(note.Length, n) : Math.Min(note.Length, n - start);
        int first = Math.Min(count, n - start);
        for (int k = 0; k < first; k++)
        {
            buffer[start + k] += gain * note[k];
        }

        for (int k = first; k < count; k++)
        {
            buffer[k - first] += gain * note[k];
        }
    }
}

/// <summary>
/// One cycle of a waveform, read by the top bits of a 32-bit fixed-point phase, so an oscillator's
/// pitch never drifts however long it runs. The table is fine enough (2^14 points, about -68 dB of
/// error) to read without interpolation.
/// </summary>
internal sealed class Wavetable
{
    public const int Shift = 32 - Bits;
    private const int Bits = 14;
    private const int Size = 1 << Bits;

    private Wavetable(float[] samples)
    {
        Samples = samples;
    }

    public static Wavetable Sine { get; } = Harmonics(1f);

    /// <summary>The cycle; element <c>phase &gt;&gt; Shift</c> is the value at a phase.</summary>
    public float[] Samples { get; }

    /// <summary>A waveform of harmonics 1, 2, 3, ... with the given amplitudes, scaled to a peak of 1.</summary>
    public static Wavetable Harmonics(params float[] amplitudes)
    {
        var table = new float[Size];
        for (int i = 0; i < Size; i++)
        {
            double x = 2 * Math.PI * i / Size;
            double v = 0;
            for (int h = 0; h < amplitudes.Length; h++)
            {
                v += amplitudes[h] * Math.Sin((h + 1) * x);
            }

            table[i] = (float)v;
        }

        float max = table.Max(MathF.Abs);
        for (int i = 0; i < Size; i++)
        {
            table[i] /= max;
        }

        return new Wavetable(table);
    }

    public static uint Increment(double hz) => (uint)(hz / Synth.SampleRate * 4294967296.0);

    public float this[uint phase] => Samples[phase >> Shift];
}

/// <summary>Seeded white noise of our own, so sound design never draws from the game's shared random source.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A uniform value in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }
}

/// <summary>A state-variable filter (Chamberlin form) whose cutoff may change every sample.</summary>
internal struct StateVariableFilter
{
    private float _low;
    private float _band;

    /// <summary>Feeds one sample and returns the band-pass output around <paramref name="cutoffHz"/>.</summary>
    public float BandPass(float input, float cutoffHz, float damping)
    {
        Feed(input, cutoffHz, damping);
        return _band;
    }

    public float LowPass(float input, float cutoffHz, float damping)
    {
        Feed(input, cutoffHz, damping);
        return _low;
    }

    public float HighPass(float input, float cutoffHz, float damping)
    {
        float high = Feed(input, cutoffHz, damping);
        return high;
    }

    private float Feed(float input, float cutoffHz, float damping)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, Synth.SampleRate / 6f) / Synth.SampleRate);
        _low += f * _band;
        float high = input - _low - damping * _band;
        _band += f * high;
        return high;
    }
}
