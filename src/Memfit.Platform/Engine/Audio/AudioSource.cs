namespace Memfit.Platform.Engine.Audio;

/// <summary>
/// Plays sound clips. <see cref="PlayOneShot"/> plays a clip on top of whatever plays (several at
/// once); <see cref="Play"/> plays <see cref="Clip"/> as the source's own voice, looping when
/// <see cref="Loop"/> is set. A muted source stays silent but keeps its music going, so unmuting
/// resumes it. Without an audio device nothing is heard and nothing fails.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice = -1;
    private bool _mute;
    private float _volume = 1f;

    public SoundClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying => _voice >= 0 && GameObject.World.Host.Audio.IsVoicePlaying(_voice);

    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is null || _mute || !IsActiveAndEnabled)
        {
            return;
        }

        GameObject.World.Host.Audio.PlayOneShot(clip, _volume * volumeScale);
    }

    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        _voice = GameObject.World.Host.Audio.StartVoice(Clip, _mute ? 0f : _volume, Loop);
    }

    public void Stop()
    {
        if (_voice >= 0)
        {
            GameObject.World.Host.Audio.StopVoice(_voice);
            _voice = -1;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _voice < 0)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    internal override void OnCopied() => _voice = -1;

    private void ApplyVolume()
    {
        if (_voice >= 0)
        {
            GameObject.World.Host.Audio.SetVoiceVolume(_voice, _mute ? 0f : _volume);
        }
    }
}
