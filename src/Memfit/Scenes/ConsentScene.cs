/*
 * Builds the consent screen in one pass, from the kept shell objects and the backdrop to a canvas
 * with a title, a monster and a panel. The ConsentFormScreen component on the canvas handles both
 * clicks: the policy link and the accept button call its methods.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Shell;

namespace Memfit.Scenes;

/// <summary>The first scene: the kept audio holder and transition controller, and the consent screen.</summary>
public static class ConsentScene
{
    public static void Build()
    {
        ShellObjects.CreateAudioHolder();
        ShellObjects.CreateTransitionController();
        MenuUi.Backdrop(StaticHelpers.Background.Grass);

        var canvas = MenuUi.ScreenCanvas();
        var t = canvas.Transform;
        // Added before the controls below, because their click handlers bind to this instance's
        // methods.
        var screen = canvas.GameObject.AddComponent<ConsentFormScreen>();
        screen.ClickSFX = Sounds.Get("click");

        UiKit.SkyLabel("Title", t, "Memfit", 190f, new Vector2(1000f, 220f), new Vector2(0f, 700f));
        // Only the hat image is switched off; the body, shade and eyes still draw.
        MenuUi.Monster("Monster", t, new Vector2(0f, 400f), 300f, Color2.LightBlue).Hat.Enabled = false;

        var panelSize = new Vector2(920f, 900f);
        var panel = UiKit.Panel("Panel", t, panelSize, new Vector2(0f, -260f)).Transform;
        UiKit.Label("Heading", panel, "Before you play", 80f, new Vector2(800f, 110f), new Vector2(0f, 330f), UiKit.Ink);
        UiKit.Label(
            "Body",
            panel,
            "Memfit keeps your coins, hats and progress on this device and, when you sign in, in your online profile. "
            + "It also records how the game is played, without your name, to make it better.",
            46f,
            new Vector2(780f, 330f),
            new Vector2(0f, 110f),
            UiKit.Ink);

        var link = UiKit.Label("PrivacyPolicy", panel, "Read the privacy policy", 50f, new Vector2(700f, 80f), new Vector2(0f, -110f), UiKit.Display(Color2.Indigo));
        // A label becomes a link here: pointer hits must reach the text for the Button added to it
        // to be clicked.
        link.RaycastTarget = true;
        link.GameObject.AddComponent<Button>().OnClick.AddListener(screen.GoToPrivacyPolicy);
        // The width is fixed and not measured from the text, so a new link wording needs a new
        // width. At -146 the line sits 36 units under the label's centre at -110.
        UiKit.Picture("Underline", panel, "white", new Vector2(500f, 5f), new Vector2(0f, -146f), UiKit.Display(Color2.Indigo));

        UiKit.Button("AcceptButton", panel, "Accept", Color2.Green, new Vector2(0f, -300f), screen.AcceptTheConsent, "iconCheck", 560f);
        // The offset repeats the panel's position above, so change both together.
        UiKit.LayOutByWidth(canvas, width => UiKit.FitCard(panel.GameObject, width, new Vector2(0f, -260f)));
        StartupTrace.Mark("scene built");
    }
}
