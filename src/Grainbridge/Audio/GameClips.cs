using Grainbridge.Engine;

namespace Grainbridge.Audio;

/// <summary>
/// The game's eight clips, synthesized by our own code (no sound files to license). They are made once
/// per process, at the first build of the game scene, and shared by later builds: the synthesis is
/// deterministic and draws nothing from the game's random source.
/// </summary>
public sealed class GameClips
{
    private static readonly Lazy<GameClips> SharedClips = new(Create);

    private GameClips(AudioClip[] all)
    {
        All = all;
    }

    public static GameClips Shared => SharedClips.Value;

    /// <summary>Background tracks 0 and 1, then the button, fast-drop, clear, move, rotate and win effects.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    public AudioClip MusicBg_0 => All[0];

    public AudioClip MusicBg_1 => All[1];

    public AudioClip SoundBtn => All[2];

    public AudioClip SoundDownBlock => All[3];

    public AudioClip SoundClear => All[4];

    public AudioClip SoundMoveBlock => All[5];

    public AudioClip SoundRotateBlock => All[6];

    public AudioClip SoundWin => All[7];

    public static GameClips Create() => new(new[]
    {
        Clip("MusicBg_0", MusicSynthesizer.Dusk()),
        Clip("MusicBg_1", MusicSynthesizer.Tide()),
        Clip("SoundBtn", EffectSynthesizer.Click()),
        Clip("SoundDownBlock", EffectSynthesizer.DropWhoosh()),
        Clip("SoundClear", EffectSynthesizer.ClearSparkle()),
        Clip("SoundMoveBlock", EffectSynthesizer.MoveTick()),
        Clip("SoundRotateBlock", EffectSynthesizer.RotateSwish()),
        Clip("SoundWin", EffectSynthesizer.WinFanfare()),
    });

    public void ApplyTo(AudioManager manager)
    {
        manager.MusicBg_0 = MusicBg_0;
        manager.MusicBg_1 = MusicBg_1;
        manager.SoundBtn = SoundBtn;
        manager.SoundDownBlock = SoundDownBlock;
        manager.SoundClear = SoundClear;
        manager.SoundMoveBlock = SoundMoveBlock;
        manager.SoundRotateBlock = SoundRotateBlock;
        manager.SoundWin = SoundWin;
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.SampleRate);
}
