/*
 * Checks how BackgroundTransitionController switches sceneries: which entry of its Transitions
 * list is shown, how far it is shifted sideways, and which glow it writes to the static
 * NonCanvasMemoryBlock.BlockHighlight. xUnit makes a new instance of the class for each test, so
 * each one gets its own headless ShellFixture, whose Gameplay screen receives the scenery layers
 * through the ExtraBuild hook. The tests call the switch methods directly and read the outcome
 * from the current index, the image's sprite and position, the recorded sounds and the static
 * glow.
 */
using Memfit.Content;
using Memfit.GameScreen.Board;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.Tests.Shell;

public sealed class SceneryTests : IDisposable
{
    private readonly ShellFixture _f;
    private BackgroundTransitionController _c = null!;

    public SceneryTests()
    {
        _f = new ShellFixture();
        // Must be set before Gameplay is loaded below: the fixture invokes it at the end of
        // building a screen, and that call is what fills _c. The Boot scene, loaded in the
        // fixture's constructor, does not go through it.
        _f.ExtraBuild = _ =>
        {
            var owner = new GameObject("Screen");
            _c = ShellObjects.CreateSceneryLayers(owner);
        };
        _f.Host.LoadSceneNow("Gameplay");
    }

    public void Dispose() => _f.Dispose();

    private Sprite? Shown => _c.BackgroundImage!.GetComponent<SpriteRenderer>()!.Sprite;

    /// <summary>
    /// The expected values agree with (1440 - w * 1920 / h) / 2, rounded: 1080x2400 is 864 wide at
    /// a height of 1920, which leaves 576 unseen and gives 288. Screens that are wide enough get 0,
    /// not a negative shift.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 180)]
    [InlineData(1080, 2400, 288)]
    [InlineData(1080, 2340, 277)]
    [InlineData(1200, 1920, 120)]
    [InlineData(1440, 1920, 0)]
    [InlineData(1536, 2048, 0)]
    [InlineData(1430, 1920, 0)] // e = 10, below the 20 threshold
    [InlineData(1920, 1080, 0)]
    public void Narrow_screens_shift_a_scenery_by_half_of_what_they_cannot_show(int w, int h, int offset) =>
        Assert.Equal(offset, BackgroundTransitionController.OffsetFor(w, h));

    [Fact]
    public void Alignment_picks_the_side_the_scenery_shifts_to()
    {
        _c.Transitions =
        [
            new(null, BackgroundTransitionController.Alignment.LEFT, 0.1f),
            new(null, BackgroundTransitionController.Alignment.RIGHT, 0.2f),
            new(null, BackgroundTransitionController.Alignment.CENTER, 0.3f),
        ];
        // The fixture's default 1080x1920 screen gives an offset of 180, so LEFT moves the image
        // to +180 and RIGHT to -180. The entries have null sprites because only position and glow
        // are read.
        float[] expected = [180f, -180f, 0f];
        var glows = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            _c.ImmediatelySwitchBackground(i);
            Assert.Equal(expected[i], _c.BackgroundImage!.Transform.Position.X);
            glows.Add(NonCanvasMemoryBlock.BlockHighlight);
        }

        Assert.Equal([0.1f, 0.2f, 0.3f], glows);
    }

    [Theory]
    [InlineData(StaticHelpers.Background.Grass, 0)]
    [InlineData(StaticHelpers.Background.IceCave, 6)]
    [InlineData(StaticHelpers.Background.Rainbow, 7)]
    [InlineData((StaticHelpers.Background)8, 0)]
    [InlineData((StaticHelpers.Background)(-3), 0)]
    public void A_level_scenery_shows_its_entry_and_an_unknown_one_the_first(StaticHelpers.Background background, int entry)
    {
        // Starts on an entry that no case expects, so a result of 0 proves the index was written
        // and not merely left alone.
        _c.CurrentTransitionIndex = 3;
        _c.ImmediatelySwitchBackground(background);
        Assert.Equal(entry, _c.CurrentTransitionIndex);
        Assert.Same(ArtSprites.Get(SceneryArt.Sceneries[entry]), Shown);
        Assert.Same(Art.Get(SceneryArt.Sceneries[entry]), Shown!.Texture.Source);
    }

    /// <summary>
    /// With eight sceneries the entry is the level modulo 8: 9 gives 1 and 16 gives 0. A negative
    /// level is not wrapped but falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(16, 0)]
    [InlineData(3, 3)]
    [InlineData(-5, 0)]
    public void A_score_level_wraps_around_the_sceneries(int level, int entry)
    {
        _c.ImmediatelySwitchBackground(level);
        Assert.Equal(entry, _c.CurrentTransitionIndex);
    }

    [Fact]
    public void Moving_on_from_the_seventh_wraps_with_the_zoom_and_the_sound_each_time()
    {
        _c.ImmediatelySwitchBackground(6);
        var zoom = _c.Mask!.GetComponent<Animator>()!;
        foreach (var (entry, outgoing) in new[] { (7, 6), (0, 7), (1, 0) })
        {
            // Emptied before each switch, so that the Assert.Single below counts the sound of this
            // switch alone.
            _f.Host.RecordingAudio.Played.Clear();
            _c.TransitionToNextBackground();
            Assert.Equal(entry, _c.CurrentTransitionIndex);
            Assert.Same(ArtSprites.Get(SceneryArt.Sceneries[entry]), Shown);
            // The masked image must carry the scenery being left while the background already
            // shows the new one.
            Assert.Same(ArtSprites.Get(SceneryArt.Sceneries[outgoing]), _c.MaskedBackgroundImage!.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Equal("Zoom", zoom.GetCurrentAnimatorStateInfo().Name);
            Assert.Single(_f.Host.RecordingAudio.Played, p => p.OneShot && p.Clip == Sounds.Get("sceneryChange"));
            _f.Host.StepFrames(3);
        }

        _f.Host.StepSeconds(1.2f);
        Assert.Equal("Idle", zoom.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void Every_switch_sets_the_sprite_cells_glow_to_that_of_its_scenery()
    {
        Assert.All(_c.Transitions, t => Assert.InRange(t.Highlight, 0.05f, 0.5f));
        // Distinct glows, 0.10 for entry 0 up to 0.17 for entry 7, so a glow taken from the wrong
        // entry cannot pass.
        _c.Transitions = [.. _c.Transitions.Select((t, i) => t with { Highlight = 0.1f + (i / 100f) })]; // one glow per entry
        // The order matters, as "next" and "again" depend on the entry left by the step before: 6,
        // then 7, then round to 0, then 11 modulo 8 = 3, which "again" keeps.
        var switches = new (string How, Action Switch, int Entry)[]
        {
            ("level", () => _c.ImmediatelySwitchBackground(StaticHelpers.Background.IceCave), 6),
            ("next", _c.TransitionToNextBackground, 7),
            ("next", _c.TransitionToNextBackground, 0),
            ("score level", () => _c.ImmediatelySwitchBackground(11), 3),
            ("again", _c.ImmediatelySwitchBackground, 3),
        };
        foreach (var (how, change, entry) in switches)
        {
            // No entry has a glow of -1, so a switch that writes nothing is caught, even "again",
            // which stays on the same entry.
            NonCanvasMemoryBlock.BlockHighlight = -1f;
            change();
            Assert.True(_c.Transitions[entry].Highlight == NonCanvasMemoryBlock.BlockHighlight, how);
        }
    }

    [Fact]
    public void The_scenery_list_follows_the_order_of_the_background_values()
    {
        // GetNames returns the names in order of their values, which makes i both the position in
        // the enum and the index in the list.
        var names = Enum.GetNames<StaticHelpers.Background>();
        Assert.Equal(names.Length, _c.Transitions.Count);
        for (var i = 0; i < names.Length; i++)
        {
            Assert.Equal(names[i], _c.Transitions[i].sprite!.Name);
        }
    }

    [Fact]
    public void With_no_sceneries_nothing_changes_and_nothing_fails()
    {
        _c.Transitions.Clear();
        // A recognisable value that each of the four calls must leave in place; the sprite stays
        // null because no switch ever had an entry to show.
        NonCanvasMemoryBlock.BlockHighlight = 0.25f;
        _c.ImmediatelySwitchBackground();
        _c.ImmediatelySwitchBackground(4);
        _c.ImmediatelySwitchBackground(StaticHelpers.Background.City);
        _c.TransitionToNextBackground();
        Assert.Equal(0.25f, NonCanvasMemoryBlock.BlockHighlight);
        Assert.Null(Shown);
    }
}
