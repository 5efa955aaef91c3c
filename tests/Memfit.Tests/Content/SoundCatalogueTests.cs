/*
 * Checks every clip in the Sounds catalogue for level, length and ending, then the clip lists used
 * for painting cells and popping. The per-clip theories take their cases from Sounds.Names, so a
 * newly listed clip is covered without touching the tests. The rising tune is judged by counting
 * sign changes in the samples, which is enough to compare clips with each other.
 */
using Memfit.Content;

namespace Memfit.Tests.Content;

public class SoundCatalogueTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Sounds.Names)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_unclipped_and_ends_quietly(string name)
    {
        var clip = Sounds.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        var peak = 0f;
        // Scaled by 32767, so the peak limits below mean about 9830 to 31128 in sample units, and
        // the last sample must stay within 327 of zero.
        foreach (var s in clip.Samples.Select(p => p / (float)short.MaxValue))
        {
            Assert.False(float.IsNaN(s) || float.IsInfinity(s), name);
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        Assert.InRange(peak, 0.3f, 0.95f);
        var last = clip.Samples[^1] / (float)short.MaxValue;
        Assert.True(MathF.Abs(last) < 0.01f, $"{name} ends on {last}");
        Assert.Same(clip, Sounds.Get(name));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Effects_are_short_and_the_music_is_a_loop(string name)
    {
        var length = Sounds.Get(name).Length;
        if (name == "music")
        {
            Assert.InRange(length, 8f, 60f);
        }
        else
        {
            Assert.InRange(length, 0.02f, Sounds.MaxEffectSeconds);
        }
    }

    [Fact]
    public void The_painting_list_has_the_refusal_and_one_clip_per_cell_of_the_largest_monster()
    {
        Assert.Equal(7, Sounds.AssignSlotClips.Count);
        Assert.Equal("dropFail", Sounds.AssignSlotClips[0]);
        Assert.All(Sounds.AssignSlotClips.Concat(Sounds.PopClips), n => Assert.True(Sounds.Contains(n), n));
        Assert.Equal(Sounds.AssignSlotClips.Count, Sounds.AssignSlotClips.Distinct().Count());
        Assert.NotEmpty(Sounds.PopClips);
    }

    /// <summary>Each painted cell rings a step higher, so a longer shape sounds like a rising tune.</summary>
    [Fact]
    public void Painting_notes_rise_from_cell_to_cell()
    {
        var previous = 0.0;
        // Slot 0 is the refusal sound, which is not part of the tune.
        foreach (var name in Sounds.AssignSlotClips.Skip(1))
        {
            var pitch = ZeroCrossingsPerSecond(Sounds.Get(name));
            Assert.True(pitch > previous, $"{name}: {pitch} after {previous}");
            previous = pitch;
        }
    }

    [Fact]
    public void Unknown_names_are_reported_with_the_name()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Sounds.Get("noSuchSound"));
        Assert.Contains("noSuchSound", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain tone crosses zero twice a cycle, so 440 Hz gives about 880 here. The result is good
    /// for ordering notes, not for reading their frequency.
    /// </summary>
    private static double ZeroCrossingsPerSecond(Memfit.Platform.Core.SoundClip clip)
    {
        // The first tenth of a second, where the fundamental rules.
        var n = Math.Min(clip.Samples.Length, clip.SampleRate / 10);
        var crossings = 0;
        for (var i = 1; i < n; i++)
        {
            // Zero counts as positive, so a wave that touches zero from above and rises again adds
            // no crossing.
            if ((clip.Samples[i - 1] < 0f) != (clip.Samples[i] < 0f))
            {
                crossings++;
            }
        }

        // Divides by the time really examined, since a clip shorter than a tenth of a second
        // supplies fewer samples; 88 crossings in 4410 samples at 44100 give 880.
        return crossings / (n / (double)clip.SampleRate);
    }
}
