using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Widgets;
using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen.Tutorial;

/// <summary>The game screen's tutorial popups, one field per popup as the screen names them.</summary>
public sealed record TutorialPopupSet(
    FlippingImageController UnstableMonsterPopup,
    FlippingImageController InfectedMonsterPopup,
    FlippingImageController MultithreadedMonsterPopup,
    FlippingImageController ArrowheadMonsterPopup,
    FlippingImageController StonesMonsterPopup,
    FlippingImageController OutOfMemoryTutorialPopup,
    FlippingImageController PuzzleModeTutorialPopup,
    FlippingImageController ChallengesTutorialPopup);

/// <summary>
/// Builds tutorial popups: a dimmed screen with a card that plays the picture sequence, a heading, a
/// line of explanation, a close button and, for chained pages, a back button.
/// </summary>
public static class TutorialPopups
{
    public static readonly Vector2 CardSize = new(880f, 1200f);

    /// <summary>
    /// One popup. The component sits on a holder that stays active, so opening and closing only show
    /// and hide the card (<see cref="FlippingImageController.PopupHandle"/>).
    /// </summary>
    public static FlippingImageController Create(
        Transform parent,
        string title,
        CoreGame.GameMode mode,
        IReadOnlyList<string> frames,
        string heading,
        string description,
        bool launchAtStart = false)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var holder = GameObject.CreateUI($"Popup {title}", parent);
        holder.RectTransform!.Stretch();
        var popup = holder.AddComponent<FlippingImageController>();

        var handle = GameObject.CreateUI("Window", holder.Transform);
        handle.RectTransform!.Stretch();
        UiKit.Veil("Veil", handle.Transform);
        var card = UiKit.Picture("Card", handle.Transform, "panel", CardSize);
        card.RaycastTarget = true;
        handle.AddComponent<PanelPopIn>().Target = card.RectTransform;
        var c = card.Transform;
        UiKit.Label("Heading", c, heading, 84f, new Vector2(760f, 110f), new Vector2(0f, 470f));
        var primary = UiKit.Picture("Primary", c, frames.Count > 0 ? frames[0] : "white", new Vector2(600f, 600f), new Vector2(0f, 120f));
        var secondary = UiKit.Picture("Secondary", c, "white", new Vector2(600f, 600f), new Vector2(0f, 120f));
        secondary.Enabled = false;
        UiKit.Label("Description", c, description, 46f, new Vector2(740f, 190f), new Vector2(0f, -290f));
        UiKit.Button("Close", c, new Vector2(400f, 144f), new Vector2(0f, -450f), UiKit.Green, "iconCheck", "OK", popup.HidePopup);
        var back = UiKit.Button("Back", c, new Vector2(144f, 144f), new Vector2(-320f, -450f), UiKit.Blue, "iconPrevious", string.Empty, popup.Previous);
        back.GameObject.SetActive(false);

        popup.ClickSFX = Sounds.Get("click");
        popup.PrimaryPreview = primary;
        popup.SecondaryPreview = secondary;
        popup.PopupHandle = handle;
        popup.Sequence = frames.Select(ArtSprites.Get).ToList();
        popup.SecondarySequence = frames.Select(_ => (Sprite?)null).ToList();
        popup.PreviousButton = back.GameObject;
        popup.PopupTitle = title;
        popup.TutorialForGameMode = mode;
        popup.LaunchAtStart = launchAtStart;

        // Laid out open only when it may open by itself; waking hides it again when it must not.
        handle.SetActive(launchAtStart);
        return popup;
    }

    /// <summary>Makes <paramref name="second"/> the page after <paramref name="first"/>.</summary>
    public static void Chain(FlippingImageController first, FlippingImageController second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        first.NextPopup = second;
        second.PreviousPopup = first;
    }

    /// <summary>
    /// The eight popups of the game screen. The two rule-set tutorials open by themselves in the first
    /// game of their rule set; the others open on first sight of their kind, from help, or at a challenge start.
    /// </summary>
    public static TutorialPopupSet CreateGameplaySet(Transform parent)
    {
        var oom = CoreGame.GameMode.OutOfMemory;
        return new TutorialPopupSet(
            Create(parent, "tutorial_unstable", oom, TutorialArt.Sequences["Unstable"], "Unstable", "An unstable monster wobbles around while it runs. Give it room to move."),
            Create(parent, "tutorial_infected", oom, TutorialArt.Sequences["Infected"], "Infected", "An infected monster spreads into free memory next to it while it runs."),
            Create(parent, "tutorial_multithreaded", oom, TutorialArt.Sequences["Multithreaded"], "Multithreaded", "The cells of a multithreaded monster hop into free memory and may split apart."),
            Create(parent, "tutorial_arrowhead", oom, TutorialArt.Sequences["Arrowhead"], "Arrowhead", "An arrowhead monster walks the way its arrow points."),
            Create(parent, "tutorial_stones", oom, TutorialArt.Sequences["Stones"], "Stones", "Free memory can turn to stone. Place a monster next to a stone to crumble it."),
            Create(parent, "tutorial_out_of_memory", oom, TutorialArt.Sequences["OutOfMemory"], "Fit the monsters", "Paint each new monster onto free memory, cell by cell. Its own shape runs fastest.", launchAtStart: true),
            Create(parent, "tutorial_puzzle", CoreGame.GameMode.BlockPuzzle, TutorialArt.Sequences["PuzzleMode"], "Fill the lines", "Drag a shape onto the board. Full rows and columns clear. Keep room for every shape!", launchAtStart: true),
            Create(parent, "tutorial_challenges", oom, TutorialArt.Sequences["Challenges"], "Challenge", "Finish 10, 25 and 50 monsters of the challenge's kind to earn all three stars."));
    }
}
