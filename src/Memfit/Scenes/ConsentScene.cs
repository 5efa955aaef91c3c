using System.Numerics;
using Memfit.Content;
using Memfit.Menus;
using Memfit.Model;
using Memfit.Platform;
using Memfit.Shell;

namespace Memfit.Scenes;

/// <summary>The first scene: the kept audio holder and transition controller, and the consent screen.</summary>
public static class ConsentScene
{
    public static void Build(Scene scene)
    {
        ShellObjects.CreateAudioHolder();
        ShellObjects.CreateTransitionController();
        MenuUi.Backdrop(StaticHelpers.Background.Grass);

        var canvas = MenuUi.ScreenCanvas();
        var t = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<ConsentFormScreen>();
        screen.ClickSFX = Sounds.Get("click");

        MenuUi.ShadowedLabel("Title", t, "Memfit", new Vector2(0f, 700f), new Vector2(1000f, 220f), 190f, Color.White);
        MenuUi.Monster("Monster", t, new Vector2(0f, 400f), 300f, Color2.LightBlue).Hat.Enabled = false;

        var panel = MenuUi.Panel("Panel", t, new Vector2(0f, -260f), new Vector2(920f, 900f)).Transform;
        MenuUi.Label("Heading", panel, "Before you play", new Vector2(0f, 330f), new Vector2(800f, 110f), 80f, MenuUi.Ink);
        MenuUi.Label(
            "Body",
            panel,
            "Memfit keeps your coins, hats and progress on this device and, when you sign in, in your online profile. "
            + "It also records how the game is played, without your name, to make it better.",
            new Vector2(0f, 110f),
            new Vector2(780f, 330f),
            46f,
            MenuUi.Ink);

        var link = MenuUi.Label("PrivacyPolicy", panel, "Read the privacy policy", new Vector2(0f, -110f), new Vector2(700f, 80f), 50f, MenuUi.Display(Color2.Indigo));
        link.RaycastTarget = true;
        link.GameObject.AddComponent<Button>().OnClick.AddListener(screen.GoToPrivacyPolicy);
        MenuUi.Picture("Underline", panel, "white", new Vector2(0f, -146f), new Vector2(500f, 5f), MenuUi.Display(Color2.Indigo));

        MenuUi.Button("AcceptButton", panel, "Accept", Color2.Green, new Vector2(0f, -300f), screen.AcceptTheConsent, "iconCheck", 560f);
        StartupTrace.Mark("scene built");
    }
}
