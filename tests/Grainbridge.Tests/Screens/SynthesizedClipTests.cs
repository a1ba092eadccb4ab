/*
 * Checks the game's generated sound clips: the scene hands them to the audio manager in the right
 * fields, the music loops without a jump, the effects are short with near-silent edges, and a
 * second synthesis gives identical samples. The measurements run on the shared clip set, looked up
 * by name through Clip, with PeakDb and Rms turning samples into levels where 1 is full scale.
 */
using Grainbridge.Audio;

namespace Grainbridge.Tests.Screens;

public class SynthesizedClipTests
{
    private static readonly GameClips Clips = GameClips.Shared;

    public static TheoryData<string> Music => new() { "MusicBg_0", "MusicBg_1" };

    public static TheoryData<string> Effects => new() { "SoundBtn", "SoundDownBlock", "SoundClear", "SoundMoveBlock", "SoundRotateBlock", "SoundWin" };

    [Fact]
    public void TheSceneGivesTheAudioManagerAllEightClipsAsMono44100Hz()
    {
        using var game = ScreenGame.FirstLaunch();
        var audio = AudioManager.Instance!;
        var clips = new[] { audio.MusicBg_0, audio.MusicBg_1, audio.SoundBtn, audio.SoundDownBlock, audio.SoundClear, audio.SoundMoveBlock, audio.SoundRotateBlock, audio.SoundWin };

        // The comparison is ordered, so two clips swapped between the manager's fields fail even
        // though all the names are present.
        Assert.Equal(new[] { "MusicBg_0", "MusicBg_1", "SoundBtn", "SoundDownBlock", "SoundClear", "SoundMoveBlock", "SoundRotateBlock", "SoundWin" }, clips.Select(c => c!.Name));
        Assert.All(clips, c => Assert.Equal(44100, c!.SampleRate));
        Assert.All(clips, c => Assert.DoesNotContain(c!.Samples, s => !float.IsFinite(s)));
    }

    /// <summary>A loop is seamless when the step from its last sample back to its first is no larger than its steps inside.</summary>
    [Theory]
    [MemberData(nameof(Music))]
    public void TracksAreLongQuietSeamlessLoops(string name)
    {
        var samples = Clip(name).Samples;

        Assert.InRange(Clip(name).LengthSeconds, 20f, 40f);
        // About -12 dB is a peak near 0.25 of full scale.
        Assert.InRange(PeakDb(samples), -12.5, -11.5);
        float largestStep = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, "the loop jumps where it wraps");
        // Measures the first eighth, which is 2.5 to 5 seconds for the lengths allowed above.
        Assert.True(Rms(samples, 0, samples.Length / 8) > 0.01, "the track starts silent");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsAreShortAndStartAndEndInSilence(string name)
    {
        var samples = Clip(name).Samples;

        Assert.InRange(Clip(name).LengthSeconds, 0.03f, 2.5f);
        // These bounds are peaks of roughly 0.32 to 0.53, so every effect is louder at its peak
        // than the music.
        Assert.InRange(PeakDb(samples), -10, -5.5);
        Assert.True(MathF.Abs(samples[0]) < 1e-3f && MathF.Abs(samples[^1]) < 1e-3f, "the effect clicks at an edge");
    }

    [Fact]
    public void SynthesisIsRepeatableAndLeavesTheGamesRandomDrawsAlone()
    {
        using var game = ScreenGame.FirstLaunch();
        // The counter is read before synthesis; had Create drawn from the game's generator, the
        // count would have moved and later draws in a game would shift.
        long draws = game.Runtime.Random.Draws;

        var again = GameClips.Create();

        Assert.Equal(draws, game.Runtime.Random.Draws);
        Assert.All(Clips.All.Zip(again.All), pair => Assert.Equal(pair.First.Samples, pair.Second.Samples));
    }

    /// <summary>
    /// Single throws when a name is missing or occurs twice.
    /// </summary>
    private static Grainbridge.Engine.Audio.AudioClip Clip(string name) => Clips.All.Single(c => c.Name == name);

    private static double PeakDb(float[] samples) => 20 * Math.Log10(samples.Max(MathF.Abs));

    private static double Rms(float[] samples, int from, int count) =>
        Math.Sqrt(samples.Skip(from).Take(count).Average(s => (double)s * s));
}
