using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Board;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Host;

namespace Memfit.Shell;

/// <summary>
/// The scenery behind the game board: applies one at once (game start, a level's scenery, the
/// score level) or moves to the next with the mask's zoom and a sound at every new score level.
/// Each scenery also sets how strongly empty cells of the sprite board glow.
/// </summary>
public sealed class BackgroundTransitionController : Component
{
    public enum Alignment
    {
        CENTER = 0,
        LEFT = 1,
        RIGHT = 2,
    }

    /// <summary>One scenery: its sprite, which way it shifts on narrow screens, and the cell glow it sets.</summary>
    public readonly record struct TransitionData(Sprite? sprite, Alignment alignemnt, float Highlight);

    /// <summary>Width and height of the screen the sceneries are drawn for.</summary>
    public const int ReferenceWidth = 1440;
    public const int ReferenceHeight = 1920;

    /// <summary>The scenery shown (a world sprite renderer).</summary>
    public GameObject? BackgroundImage;

    /// <summary>Drawn inside <see cref="Mask"/>: takes the outgoing scenery during a change.</summary>
    public GameObject? MaskedBackgroundImage;

    /// <summary>The mask whose animator has the state "Zoom".</summary>
    public GameObject? Mask;

    public SoundClip? TransitionSFX;

    /// <summary>Entry i is the scenery of background value i (Grass 0 to Rainbow 7).</summary>
    public List<TransitionData> Transitions = [];

    public int CurrentTransitionIndex;

    /// <summary>How far a scenery is shifted on a screen of this size, before its alignment's sign.</summary>
    public static int OffsetFor(int screenWidth, int screenHeight)
    {
        if (screenHeight <= 0)
        {
            return 0;
        }

        var e = ReferenceWidth - (screenWidth * ReferenceHeight / screenHeight);
        return e >= 20 ? e / 2 : 0;
    }

    /// <summary>Applies the entry at <see cref="CurrentTransitionIndex"/>.</summary>
    public void ImmediatelySwitchBackground()
    {
        if (Transitions.Count == 0)
        {
            return;
        }

        if (CurrentTransitionIndex < 0 || CurrentTransitionIndex >= Transitions.Count)
        {
            CurrentTransitionIndex = 0;
        }

        var entry = Transitions[CurrentTransitionIndex];
        NonCanvasMemoryBlock.BlockHighlight = entry.Highlight;
        AlignToScreen();
        if (BackgroundImage is not null)
        {
            if (BackgroundImage.GetComponent<SpriteRenderer>() is { } renderer)
            {
                // A scenery may still be blank until its first showing.
                renderer.Sprite = ArtSprites.EnsurePainted(entry.sprite);
            }

            ScenerySides.ShowOn(BackgroundImage, entry.sprite);
        }

        // The next score level's scenery is painted, or read from the picture cache, off the
        // frame loop, so the change to it starts on time; the others are not kept.
        PrepareNext();
    }

    /// <summary>
    /// Once the outgoing scenery has zoomed away, the masked layer lets go of it; while the mask is
    /// shut nothing inside it shows.
    /// </summary>
    protected override void Update()
    {
        if (MaskedBackgroundImage?.GetComponent<SpriteRenderer>() is { Sprite: not null } masked
            && Mask?.GetComponent<Animator>() is { } zoom
            && !zoom.GetCurrentAnimatorStateInfo().IsName("Zoom"))
        {
            masked.Sprite = null;
            ScenerySides.ShowOn(MaskedBackgroundImage, null);
        }
    }

    protected override void OnDestroy() => ForgetPrepared(null);

    // The pictures asked to be painted for the next change: the scenery, and its sides on a wide window.
    private string[] _prepared = [];

    private void PrepareNext()
    {
        var next = Transitions[(CurrentTransitionIndex + 1) % Transitions.Count].sprite;
        ForgetPrepared(next?.Name);
        if (next is null || ArtSprites.IsHeld(next) || !Art.Contains(next.Name))
        {
            return;
        }

        var sides = SceneryArt.SidesOf(next.Name);
        _prepared = ScenerySides.WindowIsWider && Art.Contains(sides) ? [next.Name, sides] : [next.Name];
        ArtSprites.PaintInBackground(_prepared);
    }

    private void ForgetPrepared(string? keep)
    {
        foreach (var name in _prepared)
        {
            if (keep is null || (name != keep && name != SceneryArt.SidesOf(keep)))
            {
                ArtSprites.ForgetPainting(name);
            }
        }

        _prepared = [];
    }

    /// <summary>Shifts the scenery shown by its alignment for the screen as it is now; the screen's layout runs it at every resize.</summary>
    public void AlignToScreen()
    {
        if (BackgroundImage is null || CurrentTransitionIndex < 0 || CurrentTransitionIndex >= Transitions.Count)
        {
            return;
        }

        var offset = OffsetFor(Screen.Width, Screen.Height);
        var x = Transitions[CurrentTransitionIndex].alignemnt switch
        {
            Alignment.LEFT => offset,
            Alignment.RIGHT => -offset,
            _ => 0,
        };
        BackgroundImage.Transform.Position = new Vector3(x, 0f, 0f);
    }

    /// <summary>Shows the scenery of a level; a value that names none shows the first.</summary>
    public void ImmediatelySwitchBackground(StaticHelpers.Background background)
    {
        var index = StaticHelpers.GetBackgroundIndexForEnum(background);
        CurrentTransitionIndex = index < 0 || index >= Transitions.Count ? 0 : index;
        ImmediatelySwitchBackground();
    }

    /// <summary>Shows the scenery of a score level, wrapping around the list.</summary>
    public void ImmediatelySwitchBackground(int index)
    {
        if (Transitions.Count == 0)
        {
            return;
        }

        var i = index % Transitions.Count;
        CurrentTransitionIndex = i < 0 ? 0 : i;
        ImmediatelySwitchBackground();
    }

    /// <summary>The masked move to the next scenery, with its sound.</summary>
    public void TransitionToNextBackground()
    {
        if (Transitions.Count == 0)
        {
            return;
        }

        if (MaskedBackgroundImage is not null && BackgroundImage is not null)
        {
            MaskedBackgroundImage.Transform.Position = BackgroundImage.Transform.Position;
            var from = BackgroundImage.GetComponent<SpriteRenderer>();
            if (MaskedBackgroundImage.GetComponent<SpriteRenderer>() is { } masked)
            {
                masked.Sprite = from?.Sprite;
            }

            ScenerySides.ShowOn(MaskedBackgroundImage, from?.Sprite);
        }

        CurrentTransitionIndex++;
        if (CurrentTransitionIndex >= Transitions.Count)
        {
            CurrentTransitionIndex = 0;
        }

        ImmediatelySwitchBackground();
        Mask?.GetComponent<Animator>()?.Play("Zoom", 0f);
        StaticAudioSource.PlayOneShot(TransitionSFX);
    }
}
