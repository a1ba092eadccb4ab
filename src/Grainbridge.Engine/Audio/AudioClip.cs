namespace Grainbridge.Engine.Audio;

/// <summary>
/// Mono PCM samples from -1 to 1 at a sample rate, with a name for logs and tests. A clip can be made
/// before its samples: they are rendered at the first use, or ahead of it on any thread by
/// <see cref="Prepare"/>; a use while another thread renders them waits for that one.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes when first needed.</summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    public float[] Samples => _samples.Value;

    public int SampleRate { get; }

    /// <summary>The samples exist: using the clip waits for nothing.</summary>
    public bool IsReady => _samples.IsValueCreated;

    public float LengthSeconds => Samples.Length / (float)SampleRate;

    /// <summary>Renders the samples now, on the calling thread, unless they exist.</summary>
    public void Prepare() => _ = _samples.Value;

    public override string ToString() => Name;
}
