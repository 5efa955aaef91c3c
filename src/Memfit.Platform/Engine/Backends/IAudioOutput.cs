namespace Memfit.Platform.Engine.Backends;

/// <summary>
/// What the engine needs from a sound back end. With no audio device a back end reports
/// <see cref="IsAvailable"/> false and ignores every call, so the game runs silently.
/// </summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }

    /// <summary>Plays a clip once; several plays of the same clip overlap.</summary>
    void PlayOneShot(SoundClip clip, float volume);

    /// <summary>Starts a voice (looping or not) and returns its id for later control.</summary>
    int StartVoice(SoundClip clip, float volume, bool loop);

    void SetVoiceVolume(int voice, float volume);

    void StopVoice(int voice);

    bool IsVoicePlaying(int voice);

    /// <summary>Called once per frame (streaming back ends refill their buffers here).</summary>
    void Update();
}
