namespace Memfit.Content;

/// <summary>
/// A tiny synthesiser for the game's sounds: tones with pitch sweeps, noise, envelopes and a
/// one-pole filter, mixed into a buffer and levelled so nothing clips.
/// </summary>
public sealed class Synth(float seconds, int sampleRate = Synth.DefaultRate)
{
    public const int DefaultRate = 44100;

    private readonly float[] _buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
    private uint _noise = 0x1234567u;

    public int SampleRate { get; } = sampleRate;

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    /// <summary>
    /// Adds a tone from <paramref name="start"/> seconds, gliding from one frequency to another,
    /// with a linear attack and an exponential-looking release.
    /// </summary>
    public Synth Tone(float start, float length, float freqFrom, float freqTo, float volume, Wave wave = Wave.Sine, float attack = 0.005f, float bright = 0f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < n && s0 + i < _buffer.Length; i++)
        {
            var t = i / (float)n;
            var f = freqFrom * MathF.Pow(freqTo / freqFrom, t);
            phase += f / SampleRate;
            var ph = (float)(phase - Math.Floor(phase));
            var v = Shape(wave, ph);
            if (bright > 0f)
            {
                v += bright * MathF.Sin(ph * 2f * MathF.PI * 3f) * (1f - t);
            }

            _buffer[s0 + i] += v * volume * Envelope(i / (float)SampleRate, length, attack);
        }

        return this;
    }

    /// <summary>Adds filtered noise; a low cutoff gives rumbles, a high one hiss.</summary>
    public Synth Noise(float start, float length, float volume, float cutoffFrom, float cutoffTo, float attack = 0.002f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var low = 0f;
        for (var i = 0; i < n && s0 + i < _buffer.Length; i++)
        {
            var t = i / (float)n;
            var cutoff = cutoffFrom * MathF.Pow(cutoffTo / cutoffFrom, t);
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low += (NextNoise() - low) * a;
            _buffer[s0 + i] += low * volume * Envelope(i / (float)SampleRate, length, attack);
        }

        return this;
    }

    /// <summary>A plucked note: a tone with a bright onset that dies quickly, like a marimba.</summary>
    public Synth Pluck(float start, float freq, float length, float volume) =>
        Tone(start, length, freq, freq, volume, Wave.Sine, 0.002f)
            .Tone(start, length * 0.35f, freq * 4f, freq * 4f, volume * 0.25f, Wave.Sine, 0.001f);

    /// <summary>Scales the whole sound so its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Level(float peak = 0.8f)
    {
        var max = 0f;
        foreach (var v in _buffer)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        // Not a number anywhere would reach the device as silence or noise: a fault of the sound's recipe.
        if (!float.IsFinite(max))
        {
            throw new InvalidOperationException("A sound has a sample that is not a finite number.");
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] *= k;
            }
        }

        // The last few milliseconds fade out so a clip never ends on a click.
        var fade = Math.Min(_buffer.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++)
        {
            _buffer[_buffer.Length - 1 - i] *= i / (float)fade;
        }

        return _buffer;
    }

    public static float NoteFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Envelope(float t, float length, float attack)
    {
        if (t < attack)
        {
            return t / attack;
        }

        var rest = (t - attack) / MathF.Max(length - attack, 1e-4f);
        var e = 1f - rest;
        return e * e;
    }

    private static float Shape(Wave wave, float ph) => wave switch
    {
        Wave.Sine => MathF.Sin(ph * 2f * MathF.PI),
        Wave.Triangle => 1f - (4f * MathF.Abs(ph - 0.5f)),
        Wave.Square => ph < 0.5f ? 0.6f : -0.6f,
        _ => (2f * ph) - 1f,
    };

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return ((_noise & 0xFFFF) / 32768f) - 1f;
    }
}
