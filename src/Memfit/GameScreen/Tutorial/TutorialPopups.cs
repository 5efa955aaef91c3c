using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Widgets;
using Memfit.Model.Rules;
using Memfit.Shell;

namespace Memfit.GameScreen.Tutorial;

/// <summary>
/// Builds tutorial popups: a dimmed screen with a card that plays the picture sequence, a heading, a
/// few lines of explanation, an OK button and, for chained pages, a back button.
/// </summary>
public static class TutorialPopups
{
    public static readonly Vector2 CardSize = new(880f, 1300f);

    /// <summary>The heading's and the text's boxes, which leave a margin inside the card's rim.</summary>
    public static readonly Vector2 HeadingBox = new(700f, 110f);

    public static readonly Vector2 DescriptionBox = new(780f, 360f);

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
        bool launchAtStart = false,
        float interval = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var holder = GameObject.CreateUI($"Popup {title}", parent);
        holder.RectTransform!.Stretch();
        var popup = holder.AddComponent<FlippingImageController>();

        var (handle, card) = UiKit.VeiledCard("Window", holder.Transform, CardSize);
        var pop = handle.AddComponent<PanelPopIn>();
        pop.Target = card.RectTransform;
        var c = card.Transform;
        // Heading and text shrink rather than run into the card's rim: some headings are long words.
        UiKit.Label("Heading", c, heading, 80f, HeadingBox, new Vector2(0f, 550f)).ShrinkToFit = true;
        // The pictures are painted when the card opens, not while it is hidden.
        var sequence = frames.Select(ArtSprites.GetUnpainted).ToList();
        var primary = UiKit.Picture("Primary", c, frames.Count > 0 ? null : "white", new Vector2(460f, 460f), new Vector2(0f, 250f));
        if (sequence.Count > 0)
        {
            primary.Sprite = sequence[0];
        }

        var secondary = UiKit.Picture("Secondary", c, "white", new Vector2(460f, 460f), new Vector2(0f, 250f));
        secondary.Enabled = false;
        UiKit.Label("Description", c, description, 42f, DescriptionBox, new Vector2(0f, -170f)).ShrinkToFit = true;
        UiKit.Button("Close", c, "OK", UiKit.Green, new Vector2(0f, -500f), popup.HidePopup, "iconCheck", 400f, 144f);
        var back = UiKit.Button("Back", c, string.Empty, UiKit.Blue, new Vector2(-320f, -500f), popup.Previous, "iconPrevious", 144f, 144f);
        back.GameObject.SetActive(false);

        popup.ClickSFX = Sounds.Get("click");
        popup.PrimaryPreview = primary;
        popup.SecondaryPreview = secondary;
        popup.PopupHandle = handle;
        popup.Sequence = sequence;
        popup.SecondarySequence = frames.Select(_ => (Sprite?)null).ToList();
        popup.Interval = interval;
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
}
