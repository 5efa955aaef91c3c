/*
 * Checks when scenery and tutorial pictures are held in memory, through ArtSprites.IsHeld and the
 * texture's Source, which is null once a picture is let go of. Each test has the fixture build its
 * objects in the ExtraBuild callback during LoadSceneNow, then switches, replaces or hides them.
 * Taking a picture up shows at once, while letting go takes effect only as frames run, so frames
 * are stepped before a release is checked.
 */
using Memfit.Content;
using Memfit.Platform.Engine.Animation;
using Memfit.Shell;

namespace Memfit.Tests.Shell;

/// <summary>Only the sceneries that can be shown soon keep their pictures; the others are read again when wanted.</summary>
public sealed class SceneryKeepingTests
{
    [Fact]
    public void A_game_screen_holds_the_shown_scenery_and_the_outgoing_one_only_while_it_zooms_away()
    {
        using var f = new ShellFixture();
        BackgroundTransitionController c = null!;
        f.ExtraBuild = _ => c = ShellObjects.CreateSceneryLayers(new GameObject("Screen"));
        f.Host.LoadSceneNow("Gameplay");
        // The list keeps the order of Transitions, so a position in it is the number passed to
        // ImmediatelySwitchBackground.
        var sprites = c.Transitions.Select(t => t.sprite!).ToList();
        c.ImmediatelySwitchBackground(4);
        f.Host.StepFrames(2);
        Assert.Equal([4], Held(sprites));
        Assert.NotNull(sprites[4].Texture.Source);

        // No frame runs between this call and the checks: the incoming picture must be held at
        // once, and the outgoing one must still be held for the masked layer that zooms away.
        c.TransitionToNextBackground();
        Assert.Equal([4, 5], Held(sprites));
        Assert.Same(sprites[4], c.MaskedBackgroundImage!.GetComponent<SpriteRenderer>()!.Sprite);

        // The zoom takes a second; then the outgoing picture is let go of, after the frame.
        f.Host.StepSeconds(1.2f, 1f / 30f);
        Assert.Equal([5], Held(sprites));
        Assert.Null(c.MaskedBackgroundImage.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Null(sprites[4].Texture.Source);

        // Shown again, it is painted again, as it was.
        c.ImmediatelySwitchBackground(4);
        // Again no frame is stepped, so the picture has to be back before the switch returns.
        Assert.Equal([4], Held(sprites));
        Assert.Equal(Art.Get(SceneryArt.Sceneries[4]).Pixels, sprites[4].Texture.Source!.Pixels);
    }

    [Fact]
    public void A_picture_let_go_of_is_kept_when_another_layer_takes_it_up_in_the_same_frame()
    {
        using var f = new ShellFixture();
        BackgroundTransitionController c = null!;
        f.ExtraBuild = _ => c = ShellObjects.CreateSceneryLayers(new GameObject("Screen"));
        f.Host.LoadSceneNow("Gameplay");
        c.ImmediatelySwitchBackground(6);
        var shown = c.Transitions[6].sprite!;
        // Kept to tell a picture that stayed from one painted again: a repaint could have equal
        // pixels but would be another object.
        var source = shown.Texture.Source;

        // A new screen with the same scenery replaces this one, as play again does.
        f.Host.LoadSceneNow("Gameplay");
        // Loading ran the callback again, so c is now the new screen's controller. It takes up the
        // same sprite before any frame is stepped, which must cancel the old screen's release.
        c.ImmediatelySwitchBackground(6);
        f.Host.StepFrames(2);
        Assert.True(ArtSprites.IsHeld(shown));
        Assert.Same(source, shown.Texture.Source);

        // A screen without it lets it go.
        f.ExtraBuild = null;
        // With no callback this scene has no scenery layers, so nothing takes the sprite up again.
        f.Host.LoadSceneNow("Main Menu");
        f.Host.StepFrames(2);
        Assert.False(ArtSprites.IsHeld(shown));
        Assert.Null(shown.Texture.Source);
    }

    [Fact]
    public void Tutorial_pictures_are_held_only_while_their_card_is_open()
    {
        using var f = new ShellFixture();
        var frames = TutorialArt.Sequences["Stones"];
        Memfit.GameScreen.Tutorial.FlippingImageController popup = null!;
        f.ExtraBuild = _ =>
        {
            // Building the popup must not load its pictures; the first check below runs before it
            // has ever been shown.
            var canvas = Canvas.CreateRoot("Canvas");
            popup = Memfit.GameScreen.Tutorial.TutorialPopups.Create(canvas.Transform, "StonesTutorial", Memfit.Model.GameSettings.StaticGameSettings.Mode, frames, "Stones", "text");
        };
        f.Host.LoadSceneNow("Gameplay");
        f.Host.StepFrames(2);
        Assert.All(popup.Sequence, s => Assert.False(ArtSprites.IsHeld(s)));

        // Every picture of the sequence must be ready as soon as the card opens, not one by one as
        // it flips.
        popup.ShowPopupNoSound();
        Assert.All(popup.Sequence, s => Assert.True(ArtSprites.IsHeld(s)));
        Assert.All(popup.Sequence, s => Assert.NotNull(s.Texture.Source));

        popup.HidePopup();
        // The release waits for frames to run, so checking straight after hiding would be too
        // early.
        f.Host.StepFrames(2);
        Assert.All(popup.Sequence, s => Assert.False(ArtSprites.IsHeld(s)));
        Assert.All(popup.Sequence, s => Assert.Null(s.Texture.Source));
    }

    /// <summary>
    /// Gives the positions of the held sprites in ascending order, so comparing with [4, 5] also
    /// proves that no other scenery is held.
    /// </summary>
    private static List<int> Held(List<Sprite> sprites) =>
        [.. sprites.Select((s, i) => (s, i)).Where(p => ArtSprites.IsHeld(p.s)).Select(p => p.i)];
}
