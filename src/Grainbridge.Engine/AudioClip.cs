namespace Grainbridge.Engine;

/// <summary>Mono PCM samples from -1 to 1 at a sample rate, with a name for logs and tests.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float LengthSeconds => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
