/*
 * Keeps two views of playback: an append-only log of starts, and a table of voices by id that
 * later volume changes and stops act on. One-shots reach only the log, so they have no id to
 * adjust or stop. The silent variant keeps no state.
 */
using Memfit.Platform.Engine.Backends;

namespace Memfit.Platform.Engine.Headless;

/// <summary>An audio output without a device that remembers what was played.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly Dictionary<int, Voice> _voices = [];
    private int _nextVoice;

    public bool IsAvailable => false;

    /// <summary>Every one-shot and voice start, in order.</summary>
    public List<PlayRecord> Played { get; } = [];

    public IReadOnlyDictionary<int, Voice> Voices => _voices;

    public void PlayOneShot(SoundClip clip, float volume) => Played.Add(new PlayRecord(clip, volume, OneShot: true, Loop: false));

    public int StartVoice(SoundClip clip, float volume, bool loop)
    {
        Played.Add(new PlayRecord(clip, volume, OneShot: false, Loop: loop));
        // Ids count up from 0 and are not reused after a stop: start, stop, start gives 0, then 1.
        var id = _nextVoice++;
        _voices[id] = new Voice(clip, volume, loop);
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            // Replaces the stored struct with a changed copy; the log keeps the starting volume.
            // Unknown ids are ignored.
            _voices[voice] = v with { Volume = volume };
        }
    }

    public void StopVoice(int voice) => _voices.Remove(voice);

    /// <summary>
    /// Time never ends a voice, so even a non-looping one counts as playing until StopVoice.
    /// </summary>
    public bool IsVoicePlaying(int voice) => _voices.ContainsKey(voice);

    public void Update()
    {
    }

    public readonly record struct PlayRecord(SoundClip Clip, float Volume, bool OneShot, bool Loop);

    public readonly record struct Voice(SoundClip Clip, float Volume, bool Loop);
}

/// <summary>No sound at all.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool IsAvailable => false;

    public void PlayOneShot(SoundClip clip, float volume)
    {
    }

    public int StartVoice(SoundClip clip, float volume, bool loop) => -1;

    public void SetVoiceVolume(int voice, float volume)
    {
    }

    public void StopVoice(int voice)
    {
    }

    public bool IsVoicePlaying(int voice) => false;

    public void Update()
    {
    }
}
