/*
 * Maps clip names to factories that mix samples with Synth. The static constructor registers the
 * names through Add, which wraps each factory in a Lazy, so nothing is synthesised until Get or
 * BuildAll reads its Value. A factory sizes a Synth in seconds, layers sounds into that synth's
 * single buffer and finishes with Level, which scales the mix and returns the samples. Because
 * Level comes last, the volumes inside a factory set only the balance between layers, while
 * Level's argument sets the peak of the clip.
 */
namespace Memfit.Content;

/// <summary>
/// The game's sound catalogue: every clip is synthesised the first time it is asked for and
/// kept for the run. Effects are short; "music" is a loop for the music source.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// Names match by exact case. A Lazy in its default mode runs its factory once even when
    /// several threads ask together; it also keeps an exception from the factory and throws it
    /// again on later reads.
    /// </summary>
    private static readonly Dictionary<string, Lazy<SoundClip>> Clips = new(StringComparer.Ordinal);
    private static readonly List<string> Order = [];

    static Sounds()
    {
        Add("click", Click);
        Add("clickFail", ClickFail);
        Add("dropFail", DropFail);
        // Six MIDI notes (C, D, E, G, A, C) become paint1 to paint6. AssignSlotClips spells those
        // names out by hand, so a change in the number of notes must be made there too.
        int[] scale = [72, 74, 76, 79, 81, 84];
        for (var i = 0; i < scale.Length; i++)
        {
            // Read now, because the factory runs after the loop has ended, when i is 6 and
            // scale[i] would be out of range.
            var note = scale[i];
            Add($"paint{i + 1}", () => Paint(note));
        }

        float[] pops = [420f, 520f, 610f, 700f, 820f];
        for (var i = 0; i < pops.Length; i++)
        {
            var f = pops[i];
            Add($"pop{i + 1}", () => Pop(f, 0.07f + (i * 0.008f)));
        }

        Add("lineClear", LineClear);
        Add("stoneForm", StoneForm);
        Add("stoneFall", StoneFall);
        Add("sceneryChange", SceneryChange);
        Add("error", Error);
        Add("coin", Coin);
        Add("star", Star);
        Add("gameOver", GameOver);
        Add("levelComplete", LevelComplete);
        Add("music", Music);
    }

    /// <summary>Every clip name, in catalogue order.</summary>
    public static IReadOnlyList<string> Names => Order;

    /// <summary>The clips of a cell view's painting list: the refused drop, then one per painted cell.</summary>
    public static IReadOnlyList<string> AssignSlotClips { get; } = ["dropFail", "paint1", "paint2", "paint3", "paint4", "paint5", "paint6"];

    /// <summary>The pop clips the board effects draw from for finished monsters and cleared lines.</summary>
    public static IReadOnlyList<string> PopClips { get; } = ["pop1", "pop2", "pop3", "pop4", "pop5"];

    /// <summary>The longest an effect may last; only the music is longer.</summary>
    public const float MaxEffectSeconds = 2f;

    public static bool Contains(string name) => Clips.ContainsKey(name);

    /// <summary>The clip of that name, made on first use. An unknown name is a fault of the caller.</summary>
    public static SoundClip Get(string name) =>
        Clips.TryGetValue(name, out var c) ? c.Value : throw new KeyNotFoundException($"No sound named \"{name}\".");

    /// <summary>
    /// Reads each Value only to force the synthesis here, on the calling thread, instead of at the
    /// first Get. Clips that are already made are not made again.
    /// </summary>
    public static void BuildAll()
    {
        foreach (var name in Order)
        {
            _ = Clips[name].Value;
        }
    }

    /// <summary>
    /// A duplicate name makes Dictionary.Add throw, and as this runs in the static constructor, the
    /// whole class would then fail to initialise.
    /// </summary>
    private static void Add(string name, Func<float[]> make)
    {
        Clips.Add(name, new Lazy<SoundClip>(() => new SoundClip(name, Synth.DefaultRate, make())));
        Order.Add(name);
    }

    private static float[] Click() =>
        new Synth(0.06f).Tone(0, 0.045f, 1500, 900, 0.7f, attack: 0.001f).Noise(0, 0.012f, 0.3f, 6000, 3000).Level(0.55f);

    private static float[] ClickFail() =>
        new Synth(0.2f).Tone(0, 0.08f, 260, 240, 0.6f, Synth.Wave.Triangle).Tone(0.09f, 0.1f, 200, 180, 0.6f, Synth.Wave.Triangle).Level(0.55f);

    private static float[] DropFail() =>
        new Synth(0.22f).Tone(0, 0.2f, 240, 110, 0.8f, Synth.Wave.Sine, 0.004f).Noise(0, 0.05f, 0.3f, 800, 300).Level(0.6f);

    private static float[] Paint(int midi) =>
        new Synth(0.26f).Pluck(0, Synth.NoteFrequency(midi), 0.24f, 0.8f).Level(0.55f);

    private static float[] Pop(float freq, float length) =>
        new Synth(length + 0.03f).Tone(0, length, freq, freq * 2.6f, 0.9f, attack: 0.002f).Noise(0, 0.015f, 0.25f, 4000, 2000).Level(0.65f);

    /// <summary>A rising sweep with a sparkle on top: a row or column swept clean.</summary>
    private static float[] LineClear()
    {
        var s = new Synth(0.6f).Tone(0, 0.35f, 400, 1600, 0.5f, Synth.Wave.Triangle, 0.01f).Noise(0.05f, 0.4f, 0.2f, 2000, 8000, 0.1f);
        int[] notes = [84, 88, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            // The result can be ignored because Pluck writes into s itself. The last note starts
            // at 0.32 s and would end at 0.62 s; Tone stops at the 0.6 s buffer end, where the
            // note has almost died away.
            s.Pluck(0.18f + (i * 0.07f), Synth.NoteFrequency(notes[i]), 0.3f, 0.45f);
        }

        return s.Level(0.55f);
    }

    private static float[] StoneForm() =>
        new Synth(0.4f).Noise(0, 0.35f, 0.8f, 500, 150, 0.03f).Tone(0, 0.25f, 110, 70, 0.6f, attack: 0.01f).Level(0.6f);

    private static float[] StoneFall()
    {
        var s = new Synth(0.5f);
        float[] hits = [0f, 0.07f, 0.13f, 0.2f, 0.3f];
        for (var i = 0; i < hits.Length; i++)
        {
            // Later hits are quieter and duller: volume falls from 0.8 to 0.32 and the starting
            // cutoff from 1800 to 1000 Hz.
            s.Noise(hits[i], 0.12f, 0.8f - (i * 0.12f), 1800 - (i * 200), 400);
        }

        return s.Tone(0, 0.15f, 160, 90, 0.4f).Level(0.6f);
    }

    private static float[] SceneryChange()
    {
        var s = new Synth(1.1f).Noise(0, 0.8f, 0.5f, 300, 4000, 0.3f);
        int[] notes = [79, 83, 86, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Pluck(0.25f + (i * 0.1f), Synth.NoteFrequency(notes[i]), 0.6f, 0.5f);
        }

        return s.Level(0.55f);
    }

    private static float[] Error() =>
        new Synth(0.3f).Tone(0, 0.11f, 150, 140, 0.7f, Synth.Wave.Square, 0.004f).Tone(0.14f, 0.13f, 130, 120, 0.7f, Synth.Wave.Square, 0.004f).Level(0.45f);

    private static float[] Coin() =>
        new Synth(0.35f).Pluck(0, Synth.NoteFrequency(83), 0.09f, 0.7f).Pluck(0.07f, Synth.NoteFrequency(88), 0.27f, 0.8f).Level(0.5f);

    private static float[] Star() =>
        new Synth(0.6f).Pluck(0, Synth.NoteFrequency(84), 0.5f, 0.7f).Pluck(0.06f, Synth.NoteFrequency(91), 0.5f, 0.5f).Noise(0, 0.4f, 0.08f, 6000, 9000, 0.05f).Level(0.5f);

    private static float[] GameOver()
    {
        var s = new Synth(1.5f);
        int[] notes = [67, 64, 60];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Synth.NoteFrequency(notes[i]);
            // The first two notes last 0.34 s but start 0.3 s apart, so they overlap slightly. The
            // last one sags to 0.94 of its pitch, about a semitone, and is cut by the buffer at
            // 1.5 s, where Level's short fade hides the edge.
            s.Tone(i * 0.3f, i == notes.Length - 1 ? 1.1f : 0.34f, f, i == notes.Length - 1 ? f * 0.94f : f, 0.6f, Synth.Wave.Triangle, 0.01f);
        }

        return s.Level(0.55f);
    }

    private static float[] LevelComplete()
    {
        var s = new Synth(1.6f);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Pluck(i * 0.12f, Synth.NoteFrequency(notes[i]), 0.5f, 0.7f);
        }

        // The same four notes return as a held chord at 0.5 s, under the last pluck, which rings
        // from 0.36 to 0.86 s.
        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            s.Tone(0.5f, 1.0f, Synth.NoteFrequency(n), Synth.NoteFrequency(n), 0.25f, Synth.Wave.Triangle, 0.03f);
        }

        return s.Level(0.6f);
    }

    /// <summary>A gentle eight-bar loop: plucked chords, a bass and a little tune.</summary>
    private static float[] Music()
    {
        const float beat = 60f / 104f;
        const int bars = 8;
        // The buffer is exactly 32 beats, about 18.5 s, and sound past its end is dropped, not
        // wrapped round to the start. Every note must therefore finish by beat 32; the latest, the
        // final off-beat chord, ends at beat 31.95.
        var s = new Synth(bars * 4 * beat);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        // Two notes for each of the eight bars, so the sixteen are played once, while the four
        // chords go round twice.
        int[] tune = [76, 79, 81, 79, 76, 74, 72, 74, 76, 76, 74, 72, 69, 72, 74, 79];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            // The bass plays the chord's first note two octaves down, 60 becoming 36, and its
            // third note on beat three.
            s.Tone(t0, beat * 1.9f, Synth.NoteFrequency(chord[0] - 24), Synth.NoteFrequency(chord[0] - 24), 0.35f, Synth.Wave.Triangle, 0.01f);
            s.Tone(t0 + (2 * beat), beat * 1.9f, Synth.NoteFrequency(chord[2] - 24), Synth.NoteFrequency(chord[2] - 24), 0.3f, Synth.Wave.Triangle, 0.01f);
            for (var b = 0; b < 4; b++)
            {
                foreach (var n in chord)
                {
                    s.Pluck(t0 + (b * beat) + (beat / 2f), Synth.NoteFrequency(n), beat * 0.45f, 0.09f);
                }
            }

            for (var k = 0; k < 2; k++)
            {
                var n = tune[((bar * 2) + k) % tune.Length];
                s.Pluck(t0 + (k * 2 * beat), Synth.NoteFrequency(n), beat * 1.6f, 0.28f);
            }
        }

        return s.Level(0.5f);
    }
}
