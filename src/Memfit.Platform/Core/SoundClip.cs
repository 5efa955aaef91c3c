namespace Memfit.Platform.Core;

/// <summary>
/// A short mono sound made by code, kept as signed 16-bit samples at a sample rate: what the
/// sound device is handed anyway, at half the memory of the float samples it is made from
/// (the music loop alone is about 1.6 MB so).
/// </summary>
public sealed class SoundClip(string name, int sampleRate, ReadOnlySpan<float> samples)
{
    public string Name { get; } = name;

    public int SampleRate { get; } = sampleRate;

    /// <summary>The samples, from -<see cref="short.MaxValue"/> to <see cref="short.MaxValue"/>.</summary>
    public short[] Samples { get; } = ToPcm16(samples);

    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    /// <summary>Float samples from -1 to 1 as signed 16-bit; values outside are clipped.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            pcm[i] = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }
}
