/*
 * Checks the audio layer in three steps: converting float samples to 16-bit, wrapping a clip as a
 * WAV image, and playing it. The WAV test hands the bytes to Raylib's own loader and compares the
 * result with the direct conversion. The playback test runs the same calls with and without
 * opening a device, and takes its expected values from whether audio turned out to be available.
 */
namespace Memfit.Platform.Raylib.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// Full scale is 32767 both ways, so -1 gives -32767 and -32768 is not used. 0.5 * 32767 =
    /// 16383.5 is expected to round up to 16384.
    /// </summary>
    public static TheoryData<float, short> Samples => new()
    {
        { 0f, 0 },
        { 1f, short.MaxValue },
        { -1f, -short.MaxValue },
        { 0.5f, 16384 },
        { 3f, short.MaxValue },
        { -7f, -short.MaxValue },
        { float.NaN, 0 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void FloatSamplesBecomeClippedSixteenBit(float sample, short expected)
    {
        Assert.Equal(expected, SoundClip.ToPcm16([sample])[0]);
    }

    [Fact]
    public void WavImageReadsBackThroughRaylibWithRateLengthAndSamples()
    {
        var clip = new SoundClip("beep", 22050, [0f, 0.25f, -0.5f, 1f, -1f]);
        var wav = RaylibAudio.ToWavFile(clip);

        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            Assert.Equal((22050u, 16u, 1u, 5u), (wave.SampleRate, wave.SampleSize, wave.Channels, wave.SampleCount));
            unsafe
            {
                var read = new ReadOnlySpan<short>(wave.Data, 5).ToArray();
                Assert.Equal(SoundClip.ToPcm16([0f, 0.25f, -0.5f, 1f, -1f]), read);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AudioWithOrWithoutADeviceNeverThrowsAndOverlapsWhenItCan(bool openDevice)
    {
        // One second of tone, long enough to be still sounding when the checks below run.
        var clip = new SoundClip("tone", 44100, Enumerable.Range(0, 44100).Select(i => MathF.Sin(i * 0.05f) * 0.2f).ToArray());
        var empty = new SoundClip("empty", 44100, []);
        using var audio = RaylibAudio.Open(openDevice);
        if (!openDevice)
        {
            Assert.False(audio.IsAvailable);
        }

        audio.PlayOneShot(clip, 0f);
        audio.PlayOneShot(clip, 0f);
        audio.PlayOneShot(empty, 1f);
        var music = audio.StartVoice(clip, 0f, loop: true);
        var once = audio.StartVoice(clip, 0f, loop: false);
        audio.Update();
        audio.SetVoiceVolume(music, 0.5f);

        var sounding = audio.IsAvailable;
        // Four plays of this clip are running but two are expected: the count covers one-shots and
        // leaves out voices.
        Assert.Equal(sounding ? 2 : 0, audio.PlayingCount(clip));
        Assert.Equal(sounding, audio.IsVoicePlaying(music));
        Assert.Equal(sounding, audio.IsVoicePlaying(once));
        Assert.Equal(sounding, music != 0 && music != once);
        Assert.Equal(0, audio.PlayingCount(empty));
        // Zero is the handle for "no voice", which an empty clip gets even with a working device.
        Assert.Equal(0, audio.StartVoice(empty, 1f, loop: true));
        audio.StopVoice(music);
        Assert.False(audio.IsVoicePlaying(music));
        // Stopping a voice that is already stopped must be harmless.
        audio.StopVoice(music);
    }
}
