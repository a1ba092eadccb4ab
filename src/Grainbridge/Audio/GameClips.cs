using Grainbridge.Engine.Audio;

namespace Grainbridge.Audio;

/// <summary>
/// The game's eight clips, synthesized by our own code (no sound files to license). They are made once
/// per process and shared by every later build: the synthesis is deterministic and draws nothing from
/// the game's random source. The first use starts the synthesis on a worker thread, the short effects
/// first, so that the first frame does not wait for the music (a tenth of a second or two); a clip
/// needed before the worker reaches it is made at once.
/// </summary>
public sealed class GameClips
{
    private static readonly Lazy<GameClips> SharedClips = new(CreateAndPrepare);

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

    /// <summary>The clips, their samples still to be made.</summary>
    public static GameClips Create() => new(new[]
    {
        Clip("MusicBg_0", MusicSynthesizer.Dusk),
        Clip("MusicBg_1", MusicSynthesizer.Tide),
        Clip("SoundBtn", EffectSynthesizer.Click),
        Clip("SoundDownBlock", EffectSynthesizer.DropWhoosh),
        Clip("SoundClear", EffectSynthesizer.ClearSparkle),
        Clip("SoundMoveBlock", EffectSynthesizer.MoveTick),
        Clip("SoundRotateBlock", EffectSynthesizer.RotateSwish),
        Clip("SoundWin", EffectSynthesizer.WinFanfare),
    });

    private static GameClips CreateAndPrepare()
    {
        var clips = Create();
        Task.Run(() =>
        {
            // The effects are short and heard first; the two tracks take the most time.
            for (int i = clips.All.Count - 1; i >= 0; i--)
            {
                clips.All[i].Prepare();
            }
        });
        return clips;
    }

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

    private static AudioClip Clip(string name, Func<float[]> synthesize) => new(name, synthesize, Synth.SampleRate);
}
