using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

/// <summary>
/// Sound output through raylib. With no audio device every call is a silent no-op, so the game
/// runs the same on a machine without sound. One-shots of a clip overlap through a small pool of
/// aliases sharing one buffer; music is one looping stream.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    /// <summary>How many copies of one clip can sound at the same time.</summary>
    public const int VoicesPerClip = 6;

    private readonly Dictionary<SoundClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _muted;
    private float _volume = 1f;
    private LoadedMusic? _music;

    private RaylibAudio(bool ready)
    {
        IsReady = ready;
    }

    /// <summary>False when no device could be opened: nothing is played.</summary>
    public bool IsReady { get; private set; }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMasterVolume();
        }
    }

    /// <summary>Master volume from 0 to 1 for effects and music.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyMasterVolume();
        }
    }

    /// <summary>The clip the music stream plays, or null.</summary>
    public SoundClip? MusicClip => _music?.Clip;

    public bool IsMusicPlaying => _music is { } m && IsReady && RL.IsMusicStreamPlaying(m.Music);

    /// <summary>Opens the default device; never throws when there is none.</summary>
    public static RaylibAudio Open(bool enabled = true)
    {
        if (!enabled)
        {
            return new RaylibAudio(false);
        }

        RL.InitAudioDevice();
        return new RaylibAudio(RL.IsAudioDeviceReady());
    }

    /// <summary>Starts a one-shot of the clip; earlier plays of it keep sounding.</summary>
    public void PlayOneShot(SoundClip clip, float volume = 1f)
    {
        if (!IsReady || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }

        var voices = VoicesOf(clip);
        var sound = voices.Next();
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(sound);
    }

    /// <summary>Number of voices of the clip sounding now (0 without a device).</summary>
    public int PlayingCount(SoundClip clip)
    {
        if (!IsReady || !_voices.TryGetValue(clip, out var voices))
        {
            return 0;
        }

        var n = 0;
        foreach (var s in voices.Sounds)
        {
            if (RL.IsSoundPlaying(s))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Loads the clip's voices ahead of its first play, so that play costs nothing.</summary>
    public void Preload(SoundClip clip)
    {
        if (IsReady && clip.Samples.Length > 0 && clip.SampleRate > 0)
        {
            VoicesOf(clip);
        }
    }

    public void StopAllOneShots()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var voices in _voices.Values)
        {
            foreach (var s in voices.Sounds)
            {
                RL.StopSound(s);
            }
        }
    }

    /// <summary>Plays the clip as looping music, replacing any music playing; the same clip keeps going.</summary>
    public void PlayMusic(SoundClip clip, float volume = 1f)
    {
        if (!IsReady || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }

        if (_music is { } current && ReferenceEquals(current.Clip, clip))
        {
            RL.SetMusicVolume(current.Music, Math.Clamp(volume, 0f, 1f));
            if (!RL.IsMusicStreamPlaying(current.Music))
            {
                RL.PlayMusicStream(current.Music);
            }

            return;
        }

        StopMusic();
        _music = LoadedMusic.Load(clip);
        if (_music is null)
        {
            return;
        }

        RL.SetMusicVolume(_music.Music, Math.Clamp(volume, 0f, 1f));
        RL.PlayMusicStream(_music.Music);
    }

    public void StopMusic()
    {
        if (_music is null)
        {
            return;
        }

        if (IsReady)
        {
            RL.StopMusicStream(_music.Music);
        }

        _music.Dispose();
        _music = null;
    }

    /// <summary>Feeds the music stream; call once per frame.</summary>
    public void Update()
    {
        if (IsReady && _music is { } m)
        {
            RL.UpdateMusicStream(m.Music);
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        StopMusic();
        foreach (var voices in _voices.Values)
        {
            voices.Dispose();
        }

        _voices.Clear();
        RL.CloseAudioDevice();
        IsReady = false;
    }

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

    /// <summary>A mono 16-bit RIFF/WAVE file of the clip, as raylib's music loader reads it.</summary>
    public static byte[] ToWavFile(SoundClip clip)
    {
        var pcm = ToPcm16(clip.Samples);
        var dataBytes = pcm.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(span[44..]);
        if (!BitConverter.IsLittleEndian)
        {
            for (var i = 0; i < pcm.Length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], pcm[i]);
            }
        }

        return bytes;
    }

    private void ApplyMasterVolume()
    {
        if (IsReady)
        {
            RL.SetMasterVolume(_muted ? 0f : _volume);
        }
    }

    private Voices VoicesOf(SoundClip clip)
    {
        if (!_voices.TryGetValue(clip, out var voices))
        {
            voices = Voices.Load(clip);
            _voices[clip] = voices;
        }

        return voices;
    }

    private sealed class Voices : IDisposable
    {
        private int _next;

        private Voices(Sound[] sounds)
        {
            Sounds = sounds;
        }

        public Sound[] Sounds { get; }

        public static unsafe Voices Load(SoundClip clip)
        {
            var pcm = ToPcm16(clip.Samples);
            Sound source;
            fixed (short* p = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = p,
                };

                // The sound copies the samples into its own buffer.
                source = RL.LoadSoundFromWave(wave);
            }

            var sounds = new Sound[VoicesPerClip];
            sounds[0] = source;
            for (var i = 1; i < sounds.Length; i++)
            {
                sounds[i] = RL.LoadSoundAlias(source);
            }

            return new Voices(sounds);
        }

        /// <summary>A voice that is silent, or the one that started longest ago.</summary>
        public Sound Next()
        {
            for (var i = 0; i < Sounds.Length; i++)
            {
                var k = (_next + i) % Sounds.Length;
                if (!RL.IsSoundPlaying(Sounds[k]))
                {
                    _next = (k + 1) % Sounds.Length;
                    return Sounds[k];
                }
            }

            var oldest = Sounds[_next];
            RL.StopSound(oldest);
            _next = (_next + 1) % Sounds.Length;
            return oldest;
        }

        public void Dispose()
        {
            for (var i = Sounds.Length - 1; i >= 1; i--)
            {
                RL.UnloadSoundAlias(Sounds[i]);
            }

            RL.UnloadSound(Sounds[0]);
        }
    }

    /// <summary>A music stream reading a WAV image in native memory, which must live as long as it.</summary>
    private sealed unsafe class LoadedMusic : IDisposable
    {
        private byte* _data;

        private LoadedMusic(SoundClip clip, Music music, byte* data)
        {
            Clip = clip;
            Music = music;
            _data = data;
        }

        public SoundClip Clip { get; }

        public Music Music { get; }

        public static LoadedMusic? Load(SoundClip clip)
        {
            var wav = ToWavFile(clip);
            var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data, wav.Length));
            Music music;
            fixed (byte* type = ".wav\0"u8)
            {
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
            }

            if (!RL.IsMusicValid(music))
            {
                NativeMemory.Free(data);
                return null;
            }

            music.Looping = true;
            return new LoadedMusic(clip, music, data);
        }

        public void Dispose()
        {
            if (_data == null)
            {
                return;
            }

            RL.UnloadMusicStream(Music);
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
