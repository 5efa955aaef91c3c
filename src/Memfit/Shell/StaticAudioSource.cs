using Memfit.Platform.Engine.Audio;

namespace Memfit.Shell;

/// <summary>
/// Holder of the game's two shared audio sources: the effects source every click and effect is
/// played on as a one-shot, and the music source. Sits on a kept object made in the first scene.
/// </summary>
public sealed class StaticAudioSource : Component
{
    /// <summary>The effects source: the holder's first source without a clip. Null until a holder starts.</summary>
    public static AudioSource? AudioSource { get; set; }

    /// <summary>The music source: the holder's first source with a clip.</summary>
    public static AudioSource? BackgroundMusicAudioSource { get; set; }

    /// <summary>The player's mute choice for this run; never stored, so every launch starts with sound.</summary>
    public static bool MuteAllSounds { get; set; }

    /// <summary>Mutes both sources when asked to or when the player's choice is mute.</summary>
    public static void SetMute(bool mute)
    {
        var muted = mute || MuteAllSounds;
        if (!EngineObject.IsGone(AudioSource))
        {
            AudioSource!.Mute = muted;
        }

        if (!EngineObject.IsGone(BackgroundMusicAudioSource))
        {
            BackgroundMusicAudioSource!.Mute = muted;
        }
    }

    public static void ToggleMute()
    {
        MuteAllSounds = !MuteAllSounds;
        SetMute(MuteAllSounds);
    }

    /// <summary>Plays a clip as a one-shot on the effects source; nothing happens before a holder has started.</summary>
    public static void PlayOneShot(SoundClip? clip)
    {
        if (clip is not null && !EngineObject.IsGone(AudioSource))
        {
            AudioSource!.PlayOneShot(clip);
        }
    }

    /// <summary>Binds the statics when the holder starts; a copy removed before its first frame never does.</summary>
    protected override void Start()
    {
        var sources = GameObject.GetComponents<AudioSource>();
        AudioSource = sources.FirstOrDefault(s => s.Clip is null);
        BackgroundMusicAudioSource = sources.FirstOrDefault(s => s.Clip is not null);
    }
}
