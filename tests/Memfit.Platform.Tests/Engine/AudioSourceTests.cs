/*
 * Follows two audio sources on one object, one for effects and one for looping music, through
 * muting and a scene change. The headless host's recording audio stands in for a device: Played
 * lists the sounds started, and Voices holds the ones it still tracks.
 */
using Memfit.Platform.Engine.Audio;
using Memfit.Platform.Engine.Headless;

namespace Memfit.Platform.Tests.Engine;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundClip _click = new("click", 8000, new float[80]);
    private readonly SoundClip _music = new("music", 8000, new float[8000]);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OneShotsOverlapAndMuteSilencesThemAndTheMusic()
    {
        SceneManager.RegisterScene("A", _ => new GameObject("a"));
        var holder = new GameObject("audio");
        // Keeps the sources alive through the scene load below, which the music has to outlast.
        EngineObject.DontDestroyOnLoad(holder);
        var effects = holder.AddComponent<AudioSource>();
        var music = holder.AddComponent<AudioSource>();
        music.Clip = _music;
        music.Loop = true;
        music.Play();

        effects.PlayOneShot(_click);
        effects.PlayOneShot(_click, 0.5f);
        var audio = _host.RecordingAudio;
        Assert.Equal(2, audio.Played.Count(p => p.OneShot));
        Assert.Equal(0.5f, audio.Played[^1].Volume);

        effects.Mute = true;
        music.Mute = true;
        effects.PlayOneShot(_click);
        // A one-shot on a muted source is not started at all, so the count stays at 2.
        Assert.Equal(2, audio.Played.Count(p => p.OneShot));
        // Muted music keeps its voice at volume 0, so it can come back without being started
        // again.
        Assert.Equal(0f, Assert.Single(audio.Voices.Values).Volume);

        _host.LoadSceneNow("A");
        music.Mute = false;
        Assert.True(music.IsPlaying);
        var voice = Assert.Single(audio.Voices.Values);
        Assert.True(voice.Loop);
        Assert.Equal(1f, voice.Volume);
    }
}
