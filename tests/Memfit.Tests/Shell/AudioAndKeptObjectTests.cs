/*
 * Checks the game's shared sound state and the objects that live on across scene loads, using a
 * headless host that records what is played. StaticAudioSource holds an effects source, a music
 * source and the player's mute choice in static members, so they outlast a scene and the tests can
 * read them directly. ExtraBuild adds objects during a scene load, which is how mute buttons and
 * duplicate holders get into a scene here.
 */
using Memfit.Content;
using Memfit.Platform.Engine.Audio;
using Memfit.Platform.Engine.Headless;
using Memfit.Shell;

namespace Memfit.Tests.Shell;

public sealed class AudioAndKeptObjectTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Filters the log anew on each use and leaves out the looping music, so counts cover one-shot
    /// effects only.
    /// </summary>
    private List<RecordingAudio.PlayRecord> Played => _f.Host.RecordingAudio.Played.Where(p => p.OneShot).ToList();

    [Fact]
    public void The_holder_binds_the_effects_source_to_its_clipless_source_and_the_music_to_the_other()
    {
        Assert.NotNull(StaticAudioSource.AudioSource);
        Assert.Null(StaticAudioSource.AudioSource!.Clip);
        Assert.Same(Sounds.Get("music"), StaticAudioSource.BackgroundMusicAudioSource!.Clip);
        Assert.True(StaticAudioSource.BackgroundMusicAudioSource.Loop);
        Assert.Contains(_f.Host.RecordingAudio.Voices.Values, v => v.Clip == Sounds.Get("music") && v.Loop);
    }

    [Fact]
    public void One_shots_overlap_on_the_effects_source_and_mute_silences_both_sources()
    {
        StaticAudioSource.PlayOneShot(Sounds.Get("click"));
        StaticAudioSource.PlayOneShot(Sounds.Get("pop1"));
        Assert.Equal(["click", "pop1"], Played.Select(p => p.Clip.Name));

        StaticAudioSource.ToggleMute();
        Assert.True(StaticAudioSource.MuteAllSounds);
        Assert.True(StaticAudioSource.AudioSource!.Mute);
        Assert.True(StaticAudioSource.BackgroundMusicAudioSource!.Mute);
        // Muting does not stop the voices; they carry on at volume 0, so the music can be heard
        // again without being restarted.
        Assert.All(_f.Host.RecordingAudio.Voices.Values, v => Assert.Equal(0f, v.Volume));
        StaticAudioSource.PlayOneShot(Sounds.Get("click"));
        // Still the two from before: a one-shot requested while muted is dropped, not played
        // silently.
        Assert.Equal(2, Played.Count);

        StaticAudioSource.ToggleMute();
        Assert.False(StaticAudioSource.BackgroundMusicAudioSource.Mute);
        Assert.Contains(_f.Host.RecordingAudio.Voices.Values, v => v.Volume > 0f);
    }

    /// <summary>
    /// The sources end up muted if either value is true. In the third row SetMute(false) cannot
    /// override the player's own choice.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void Both_sources_are_muted_when_asked_or_when_the_player_chose_mute(bool choice, bool mute, bool muted)
    {
        StaticAudioSource.MuteAllSounds = choice;
        StaticAudioSource.SetMute(mute);
        Assert.Equal(muted, StaticAudioSource.AudioSource!.Mute);
        Assert.Equal(muted, StaticAudioSource.BackgroundMusicAudioSource!.Mute);
    }

    [Fact]
    public void The_mute_button_shows_the_state_and_two_presses_restore_sound_and_the_first_icon()
    {
        MuteButtonController? button = null;
        // Must be assigned before the load, because the callback runs while the scene is being
        // built.
        _f.ExtraBuild = name => button = ShellObjects.CreateMuteButton(SceneManager.GetActiveScene().RootObjects[0].Transform);
        _f.Host.LoadSceneNow("Main Menu");
        _f.Host.Step(HeadlessHost.Frame);
        // The icon shows what a press will do, so the mute icon stands for sound being on.
        Assert.Same(button!.MuteIcon, button.Icon!.Sprite);

        _f.Host.Click(button.GameObject);
        Assert.True(StaticAudioSource.MuteAllSounds);
        Assert.Same(button.UnmuteIcon, button.Icon.Sprite);
        Assert.Same(button.Icon.Sprite, button.IconShade!.Sprite);

        _f.Host.Click(button.GameObject);
        Assert.False(StaticAudioSource.MuteAllSounds);
        Assert.False(StaticAudioSource.AudioSource!.Mute);
        Assert.Same(button.MuteIcon, button.Icon.Sprite);
        Assert.Same(button.MuteIcon, button.IconShade.Sprite);
        Assert.Empty(Played); // the mute button plays no click
    }

    [Fact]
    public void A_mute_chosen_in_one_scene_holds_in_the_next_and_its_button_shows_it_at_once()
    {
        // Muted before the button exists, so its first icon has to come from the shared state and
        // not from a press.
        StaticAudioSource.ToggleMute();
        MuteButtonController? button = null;
        _f.ExtraBuild = _ => button = ShellObjects.CreateMuteButton(SceneManager.GetActiveScene().RootObjects[0].Transform);
        _f.Host.LoadSceneNow("Gameplay");
        _f.Host.Step(HeadlessHost.Frame);
        Assert.True(StaticAudioSource.AudioSource!.Mute);
        Assert.Same(button!.UnmuteIcon, button.Icon!.Sprite);
    }

    [Fact]
    public void Kept_objects_survive_scene_loads_and_a_copy_removes_itself_in_its_first_frame()
    {
        var keptAudio = StaticAudioSource.AudioSource!;
        GameObject? copy = null;
        // Runs on each of the three loads below, so every new scene brings another holder that has
        // to give way to the first.
        _f.ExtraBuild = _ => copy = ShellObjects.CreateAudioHolder();
        _f.Host.LoadSceneNow("Main Menu");
        Assert.True(copy!.IsDestroyed);
        _f.Host.LoadSceneNow("Gameplay");
        _f.Host.LoadSceneNow("Gameplay");
        Assert.Same(keptAudio, StaticAudioSource.AudioSource);
        Assert.False(keptAudio.GameObject.IsDestroyed);
        // A surviving copy would have started the music a second time, and two voices would be
        // found.
        Assert.Single(_f.Host.RecordingAudio.Voices.Values, v => v.Clip == Sounds.Get("music"));
    }

    [Fact]
    public void The_two_keepers_are_independent()
    {
        // Added first, so it becomes the kept instance of DoNotDestroy2 and b removes itself. The
        // DoNotDestroy instance that already exists does not count against it, because each type
        // has its own static field.
        var a = new GameObject("a");
        a.AddComponent<DoNotDestroy2>();
        var b = new GameObject("b");
        b.AddComponent<DoNotDestroy2>();
        _f.Host.Step(HeadlessHost.Frame);
        Assert.False(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.NotNull(DoNotDestroy._instance);
        Assert.Same(a.GetComponent<DoNotDestroy2>(), DoNotDestroy2._instance);
    }
}
