namespace Grainbridge.Desktop.Input;

/// <summary>How a held steering key repeats: the wait from the press to the first repeat, then the time between repeats.</summary>
public readonly record struct KeyRepeatTiming(TimeSpan Delay, TimeSpan Interval)
{
    /// <summary>Chosen by playing: a quick tap never repeats; a hold slides the block about 1.5 board widths a second.</summary>
    public static KeyRepeatTiming Default => new(KeyRepeat.DefaultDelay, KeyRepeat.DefaultInterval);
}
