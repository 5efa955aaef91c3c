namespace Memfit.Platform.Core;

/// <summary>A short mono sound made by code: samples from -1 to 1 at a sample rate.</summary>
public sealed class SoundClip(string name, int sampleRate, float[] samples)
{
    public string Name { get; } = name;

    public int SampleRate { get; } = sampleRate;

    public float[] Samples { get; } = samples;

    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
}
