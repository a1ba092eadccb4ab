/*
 * Renders the two looping background tracks from scores written as tables of MIDI notes and beats.
 * Each track method sets up an Arrangement with its tempo and length, places pads, bass, arpeggio
 * and melody on it, and calls Mix last, since only notes already placed are summed. The
 * Arrangement's buffers are exactly one loop long and notes are added with wrapping, so a tail
 * past the end sounds at the start. Rendered notes are cached within one Arrangement and dropped
 * with it.
 */
namespace Grainbridge.Audio;

/// <summary>
/// The two background tracks: calm, in different keys and tempos, each rendered as one turn of a loop
/// (every tail and echo that runs past the end continues at the start), so they repeat without a seam.
/// </summary>
internal static class MusicSynthesizer
{
    /// <summary>
    /// About 0.25 of full scale. Mix scales the finished track to this peak, so the gains in the
    /// scores set only the balance between parts, not the loudness.
    /// </summary>
    private static readonly float MusicPeak = Synth.FromDb(-12f);

    private static readonly Wavetable BassTone = Wavetable.Harmonics(1f, 0.15f);

    private static readonly Partial[] Pluck =
    {
        new(1f, 1f, 0.55f), new(2f, 0.3f, 0.25f), new(3f, 0.1f, 0.12f),
    };

    private static readonly Partial[] Mallet =
    {
        new(1f, 1f, 0.55f), new(4f, 0.22f, 0.08f), new(10f, 0.05f, 0.03f),
    };

    private static readonly Partial[] Bell =
    {
        new(1f, 1f, 1.6f), new(2f, 0.18f, 0.5f), new(3f, 0.06f, 0.25f),
    };

    /// <summary>A minor, 72 beats a minute, eight bars of 4/4 (26.7 s): pad, pluck arpeggio, sparse bell line.</summary>
    public static float[] Dusk()
    {
        // One beat is 44100 * 60 / 72 = 36750 samples, so the 32 beats fill 1,176,000.
        var a = new Arrangement(bpm: 72, beatsPerBar: 4, bars: 8);
        // One root per bar, matched by index with the chords below; both tables need an entry for
        // each bar.
        int[] bass = { 45, 41, 48, 43, 45, 41, 38, 40 };
        int[][] chords =
        {
            new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 64, 67 }, new[] { 55, 59, 62, 69 },
            new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 53, 57, 60, 64 }, new[] { 52, 57, 59, 64 },
        };
        int[] firstHalf = { 0, 2, 1, 3, 2, 1, 3, 2 };
        // Step 4 lies past the top of a four-note chord and gives its lowest note an octave up:
        // for 57, 60, 64, 67 that is 69, or 81 after the extra octave added below.
        int[] secondHalf = { 0, 1, 2, 3, 4, 3, 2, 1 };
        float[] accent = { 1f, 0.55f, 0.75f, 0.55f, 0.85f, 0.55f, 0.7f, 0.5f };
        var padTone = Wavetable.Harmonics(1f, 0.22f, 0.07f);
        for (int bar = 0; bar < 8; bar++)
        {
            a.Pad(bar, chords[bar], 0.16f, padTone);
            a.Bass(bar * 4, bass[bar], 2.5f, 0.5f);
            // Enters just as the root's 2.5 beats are up, an octave higher and at less than half
            // the gain.
            a.Bass(bar * 4 + 2.5f, bass[bar] + 12, 1.2f, 0.22f);
            int[] pattern = bar < 4 ? firstHalf : secondHalf;
            for (int step = 0; step < 8; step++)
            {
                int midi = ArpeggioNote(chords[bar], pattern[step]) + 12;
                a.Struck(bar * 4 + step * 0.5f, midi, 0.2f * accent[step], Pluck, 1.6f);
            }
        }

        (float Beat, int Note)[] bells =
        {
            (0, 76), (2.5f, 74), (4, 72), (7, 69), (8, 76), (10, 79), (12, 74),
            (16, 76), (18.5f, 72), (20, 69), (22, 72), (24, 74), (26, 77), (28, 71),
        };
        foreach (var (beat, note) in bells)
        {
            a.Struck(beat, note, 0.26f, Bell, 3.2f);
        }

        return a.Mix(echoBeats: 1.5f, feedback: 0.32f, wet: 0.35f);
    }

    /// <summary>E flat major, 90 beats a minute, sixteen bars of 3/4 (32 s): pad, mallet arpeggio, soft lead.</summary>
    public static float[] Tide()
    {
        // One beat is 29400 samples, so the 48 beats fill 1,411,200.
        var a = new Arrangement(bpm: 90, beatsPerBar: 3, bars: 16);
        int[] bass = { 39, 36, 44, 46, 39, 43, 44, 46, 36, 44, 41, 46, 39, 44, 46, 46 };
        int[][] chords =
        {
            new[] { 55, 58, 62 }, new[] { 55, 58, 63 }, new[] { 55, 60, 63 }, new[] { 53, 58, 62 },
            new[] { 55, 58, 62 }, new[] { 53, 58, 62 }, new[] { 55, 60, 63 }, new[] { 53, 58, 63 },
            new[] { 55, 58, 63 }, new[] { 55, 60, 63 }, new[] { 53, 56, 63 }, new[] { 53, 58, 62 },
            new[] { 55, 58, 62 }, new[] { 55, 60, 63 }, new[] { 53, 56, 63 }, new[] { 53, 58, 62 },
        };
        // Six half-beat steps fill the three beats. The chords have three notes, so step 3 is
        // already the lowest one an octave up.
        int[] pattern = { 0, 1, 2, 1, 2, 3 };
        float[] accent = { 1f, 0.6f, 0.8f, 0.55f, 0.75f, 0.6f };
        var padTone = Wavetable.Harmonics(1f, 0.18f, 0.05f);
        for (int bar = 0; bar < 16; bar++)
        {
            a.Pad(bar, chords[bar], 0.15f, padTone);
            a.Bass(bar * 3, bass[bar], 2.6f, 0.5f);
            for (int step = 0; step < 6; step++)
            {
                int midi = ArpeggioNote(chords[bar], pattern[step]) + 12;
                a.Struck(bar * 3 + step * 0.5f, midi, 0.2f * accent[step], Mallet, 1.1f);
            }
        }

        (float Beat, int Note, float Beats)[] lead =
        {
            (0, 70, 2), (2, 67, 1), (3, 72, 3), (6, 75, 2), (8, 72, 1), (9, 74, 3),
            (12, 79, 2), (14, 77, 1), (15, 74, 3), (18, 75, 1), (19, 72, 1), (20, 70, 1), (21, 75, 3),
            (25, 72, 2), (27, 75, 3), (30, 77, 2), (32, 75, 1), (33, 74, 3),
            (36, 79, 3), (39, 75, 2), (41, 72, 1), (42, 70, 3), (46, 74, 2),
        };
        var leadTone = Wavetable.Harmonics(1f, 0.12f, 0.04f);
        foreach (var (beat, note, beats) in lead)
        {
            a.Lead(beat, note, beats, 0.15f, leadTone);
        }

        return a.Mix(echoBeats: 1f, feedback: 0.28f, wet: 0.3f);
    }

    /// <summary>Chord tone <paramref name="step"/>, going up an octave past the chord's top.</summary>
    private static int ArpeggioNote(int[] chord, int step) => chord[step % chord.Length] + 12 * (step / chord.Length);

    /// <summary>
    /// A loop being written: a pad bus, an echoed bus for plucks, bells and lead, and a dry bass bus.
    /// Each distinct note is rendered once and mixed in at every place it is played.
    /// </summary>
    private sealed class Arrangement
    {
        private readonly int _beatSamples;
        /// <summary>
        /// Whole samples per beat. The division drops any remainder, but both tempos in use divide
        /// evenly, so the loop keeps its exact length.
        /// </summary>
        private readonly int _beatsPerBar;
        private readonly float _beatSeconds;
        private readonly float[] _pads;
        private readonly float[] _echoed;
        private readonly float[] _dry;
        /// <summary>
        /// Gain is left out of the key because it is applied while mixing; the cached samples must
        /// therefore never be changed in place. Arrays and wavetables match by reference, so a tone
        /// has to be built once and reused, not made anew for each note.
        /// </summary>
        private readonly Dictionary<(object Instrument, int Note, ToneShape Shape), float[]> _notes = new();

        public Arrangement(int bpm, int beatsPerBar, int bars)
        {
            _beatSeconds = 60f / bpm;
            _beatSamples = Synth.SampleRate * 60 / bpm;
            _beatsPerBar = beatsPerBar;
            int length = _beatSamples * beatsPerBar * bars;
            _pads = new float[length];
            _echoed = new float[length];
            _dry = new float[length];
        }

        public void Pad(int bar, int[] chord, float gain, Wavetable tone)
        {
            // Holds for the whole bar, and the long release overlaps the slow attack of the next
            // chord, so the harmony blends across bar lines.
            var shape = new ToneShape(_beatsPerBar * _beatSeconds, Attack: 0.9f, Release: 1.4f, DetuneCents: 5f);
            foreach (int note in chord)
            {
                Synth.Mix(_pads, bar * _beatsPerBar * _beatSamples, Sustained(note, tone, shape), gain, wrap: true);
            }
        }

        public void Bass(float beat, int note, float beats, float gain)
        {
            var shape = new ToneShape(beats * _beatSeconds, Attack: 0.02f, Release: 0.5f, Sustain: 0.6f, Decay: 0.8f);
            Synth.Mix(_dry, At(beat), Sustained(note, BassTone, shape), gain, wrap: true);
        }

        public void Lead(float beat, int note, float beats, float gain, Wavetable tone)
        {
            // Holds for 0.9 of the written length, so successive notes stay apart: 2 beats at 90 a
            // minute are 1.33 s, held for 1.2 s.
            var shape = new ToneShape(beats * _beatSeconds * 0.9f, Attack: 0.09f, Release: 0.45f, VibratoHz: 4.8f, VibratoDepth: 0.004f);
            Synth.Mix(_echoed, At(beat), Sustained(note, tone, shape), gain, wrap: true);
        }

        public void Struck(float beat, int note, float gain, Partial[] timbre, float seconds)
        {
            // The shape here only carries the duration into the key; the sound itself comes from
            // the partials and the seconds.
            var key = (timbre, note, new ToneShape(seconds, 0, 0));
            if (!_notes.TryGetValue(key, out var samples))
            {
                samples = Voices.Struck(Synth.NoteHz(note), timbre, seconds);
                _notes[key] = samples;
            }

            Synth.Mix(_echoed, At(beat), samples, gain, wrap: true);
        }

        public float[] Mix(float echoBeats, float feedback, float wet)
        {
            var mix = new float[_pads.Length];
            for (int i = 0; i < mix.Length; i++)
            {
                mix[i] = _pads[i] + _echoed[i] + _dry[i];
            }

            // The echo goes in before the peak is scaled, because it can raise the level. Its
            // delay must not exceed the loop length, as the echo wraps its read position only
            // once.
            Synth.AddLoopedEcho(_echoed, mix, (int)(echoBeats * _beatSamples), feedback, wet);
            Synth.NormalizePeak(mix, MusicPeak);
            return mix;
        }

        private float[] Sustained(int note, Wavetable tone, ToneShape shape)
        {
            var key = ((object)tone, note, shape);
            if (!_notes.TryGetValue(key, out var samples))
            {
                samples = Voices.Sustained(Synth.NoteHz(note), tone, shape);
                _notes[key] = samples;
            }

            return samples;
        }

        /// <summary>
        /// Beats count from the start of the loop and must not be negative. Half beats land on
        /// whole samples at both tempos: beat 2.5 at 72 a minute is sample 91875.
        /// </summary>
        private int At(float beat) => (int)Math.Round(beat * _beatSamples);
    }
}
