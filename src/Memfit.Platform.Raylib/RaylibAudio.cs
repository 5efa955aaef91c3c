using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Memfit.Platform.Engine.Backends;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

/// <summary>
/// The engine's audio output on raylib. With no audio device every call is a silent no-op, so the
/// game runs the same on a machine without sound. One-shots of a clip overlap through a small
/// pool of aliases sharing one buffer; voices (music, looping or not) are streams decoding a WAV
/// image of the clip kept in native memory. Main thread only.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>How many copies of one clip can sound at the same time.</summary>
    public const int VoicesPerClip = 6;

    private readonly Dictionary<SoundClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundClip, WavImage> _wavs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, StreamVoice> _streams = [];
    private readonly List<int> _finished = [];
    private int _nextVoice = 1;

    private RaylibAudio(bool ready)
    {
        IsAvailable = ready;
    }

    /// <summary>False when no device could be opened: nothing is played.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>
    /// Opens the default device; never throws when there is none. Raylib and ALSA keep quiet about a missing
    /// device (<see cref="IsAvailable"/> tells it); raylib then logs at <paramref name="logLevel"/> again.
    /// </summary>
    public static RaylibAudio Open(bool enabled = true, TraceLogLevel logLevel = TraceLogLevel.Warning)
    {
        if (!enabled)
        {
            return new RaylibAudio(false);
        }

        RL.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaMessages.Quiet())
        {
            RL.InitAudioDevice();
        }

        RL.SetTraceLogLevel(logLevel);
        return new RaylibAudio(RL.IsAudioDeviceReady());
    }

    /// <summary>Starts a one-shot of the clip; earlier plays of it keep sounding.</summary>
    public void PlayOneShot(SoundClip clip, float volume)
    {
        if (!IsAvailable || !Playable(clip))
        {
            return;
        }

        var sound = VoicesOf(clip).Next();
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(sound);
    }

    /// <summary>Number of one-shots of the clip sounding now (0 without a device).</summary>
    public int PlayingCount(SoundClip clip)
    {
        if (!IsAvailable || clip is null || !_voices.TryGetValue(clip, out var voices))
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

    /// <summary>Loads the clip's one-shot voices ahead of its first play, so that play costs nothing.</summary>
    public void Preload(SoundClip clip)
    {
        if (IsAvailable && Playable(clip))
        {
            VoicesOf(clip);
        }
    }

    /// <summary>Starts a stream of the clip; returns its id, or 0 when nothing can play.</summary>
    public int StartVoice(SoundClip clip, float volume, bool loop)
    {
        if (!IsAvailable || !Playable(clip))
        {
            return 0;
        }

        if (!_wavs.TryGetValue(clip, out var wav))
        {
            wav = WavImage.Of(clip);
            _wavs[clip] = wav;
        }

        if (wav.Open() is not { } music)
        {
            return 0;
        }

        music.Looping = loop;
        RL.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        RL.PlayMusicStream(music);
        var id = _nextVoice++;
        _streams[id] = new StreamVoice(music, loop);
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_streams.TryGetValue(voice, out var s))
        {
            RL.SetMusicVolume(s.Music, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void StopVoice(int voice)
    {
        if (_streams.Remove(voice, out var s))
        {
            RL.StopMusicStream(s.Music);
            RL.UnloadMusicStream(s.Music);
        }
    }

    public bool IsVoicePlaying(int voice) => _streams.TryGetValue(voice, out var s) && RL.IsMusicStreamPlaying(s.Music);

    /// <summary>Feeds the streams and frees the ones that have played out; called once per frame.</summary>
    public void Update()
    {
        if (!IsAvailable || _streams.Count == 0)
        {
            return;
        }

        foreach (var (id, s) in _streams)
        {
            RL.UpdateMusicStream(s.Music);
            if (!s.Loop && !RL.IsMusicStreamPlaying(s.Music))
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            StopVoice(id);
        }

        _finished.Clear();
    }

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }

        foreach (var id in _streams.Keys.ToArray())
        {
            StopVoice(id);
        }

        foreach (var voices in _voices.Values)
        {
            voices.Dispose();
        }

        foreach (var wav in _wavs.Values)
        {
            wav.Dispose();
        }

        _voices.Clear();
        _wavs.Clear();
        RL.CloseAudioDevice();
        IsAvailable = false;
    }

    /// <summary>A mono 16-bit RIFF/WAVE file of the clip, as raylib's music loader reads it.</summary>
    public static byte[] ToWavFile(SoundClip clip)
    {
        var pcm = clip.Samples;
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

    private static bool Playable(SoundClip clip) => clip is not null && clip.Samples.Length > 0 && clip.SampleRate > 0;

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
            var pcm = clip.Samples;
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

    private readonly record struct StreamVoice(Music Music, bool Loop);

    /// <summary>A clip as a WAV file in native memory, which its streams read while they play.</summary>
    private sealed unsafe class WavImage : IDisposable
    {
        private byte* _data;
        private readonly int _length;

        private WavImage(byte* data, int length)
        {
            _data = data;
            _length = length;
        }

        public static WavImage Of(SoundClip clip)
        {
            var wav = ToWavFile(clip);
            var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data, wav.Length));
            return new WavImage(data, wav.Length);
        }

        public Music? Open()
        {
            if (_data == null)
            {
                return null;
            }

            Music music;
            fixed (byte* type = ".wav\0"u8)
            {
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, _data, _length);
            }

            return RL.IsMusicValid(music) ? music : null;
        }

        public void Dispose()
        {
            if (_data != null)
            {
                NativeMemory.Free(_data);
                _data = null;
            }
        }
    }
}
