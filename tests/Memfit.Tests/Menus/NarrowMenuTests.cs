/*
 * Measures the menu screens on canvases from 720 to 3413 units wide, where 1080 is the width they
 * were laid out for. MenuAt opens the main menu with the full set of hats, ShowEverything reveals
 * the hidden controls, and CanvasEdges reports pictures or boxes that pass the sides or overlap.
 * Other tests pin exact positions at 1080 and wider, and click a shrunk challenge to prove that
 * its press area shrank with it. The last test repeats the side check for the other screens and
 * for popups switched on directly.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Tests.Layout;

namespace Memfit.Tests.Menus;

/// <summary>The menu screens on canvases narrower than their layout, and as laid out at its width and wider.</summary>
public sealed class NarrowMenuTests
{
    private const string Ui = "Canvas/UiElementsCanvas/";

    /// <summary>
    /// Children of the same canvas as the round buttons, so the overlap check can look up both with
    /// the Ui prefix.
    /// </summary>
    private static readonly string[] ModeButtons = ["ArcadeModeButton", "PuzzleModeButton", "ArcadeMode5x5Button", "ArcadeMode6x6Button"];

    /// <summary>Every hat owned, so the menu's strip of hats is at its widest.</summary>
    private static MenuFixture MenuAt(int width)
    {
        // The offer setting is stored as 1 so that the gift popup does not cover the menu in these
        // tests.
        var menus = new MenuFixture(MenuFixture.StoredProfile(0, [.. HatArt.All]).WithSetting(MainMenuScreen.CoinsOfferKey, 1), width: width);
        menus.Start();
        return menus;
    }

    /// <summary>Every control of the menu, the hidden ones of the arcade sub-menu and the resume button too.</summary>
    private static List<GameObject> ShowEverything(MenuFixture menus)
    {
        var ui = menus.Find("Canvas/UiElementsCanvas");
        foreach (var child in ui.Transform.Children)
        {
            // Controls that normally replace one another are all shown together, so one pass
            // measures every one of them.
            child.GameObject.SetActive(true);
        }

        // One frame lets the newly active objects be laid out before anything is measured.
        menus.Host.StepFrames(1);
        return [.. ui.Transform.Children.Select(c => c.GameObject), menus.Find("Canvas/MuteButton"), menus.Find("Canvas/AchievementsButton"), menus.Find("Canvas/CollectiblesCanvas")];
    }

    [Theory]
    [InlineData(720)]
    [InlineData(900)]
    [InlineData(1080)]
    public void The_main_menu_keeps_its_challenge_row_hats_and_corner_buttons_inside_the_canvas(int width)
    {
        using var menus = MenuAt(width);
        var pieces = ShowEverything(menus);
        // Guards the check below: if some hats were missing, the strip would be narrower and could
        // fit for the wrong reason.
        Assert.Equal(HatArt.All.Count(), menus.Find("Canvas/CollectiblesCanvas").Transform.Children.Count);

        Assert.Empty(pieces.SelectMany(p => CanvasEdges.PicturesPastTheSides(p, width)));
        foreach (var name in pieces.Where(p => p.Name == "Name"))
        {
            var (min, max) = CanvasEdges.Box(name);
            // Text is measured by its box, separately from the picture check above, and both edges
            // must lie within 0 and the canvas width.
            Assert.True(min.X >= 0f && max.X <= width, $"a challenge name spans {min.X:F0} .. {max.X:F0} of {width}");
        }

        // The round buttons beside the mode buttons stay clear of them.
        foreach (var round in (string[])["BackButton", "ResumeButton"])
        {
            Assert.All(ModeButtons, mode => Assert.False(CanvasEdges.Overlap(menus.Find(Ui + round), menus.Find(Ui + mode)), $"{round} over {mode}"));
        }

    }

    [Theory]
    [InlineData(1080)]
    [InlineData(3413)]
    public void At_the_layout_width_and_wider_the_main_menu_stands_as_placed(int width)
    {
        using var menus = MenuAt(width);
        for (var i = 0; i < 4; i++)
        {
            var monster = menus.Find(Ui + "Challenge" + (i + 1)).RectTransform!;
            // Four monsters stand 252 units apart, centred on the canvas: x is -378, -126, 126 and
            // 378 for i from 0 to 3. The same numbers must hold at 3413, so extra width neither
            // spreads nor enlarges the row.
            Assert.Equal(new Vector2(-378f + (i * 252f), -360f), monster.AnchoredPosition);
            Assert.Equal(Vector3.One, monster.LocalScale);
        }

        Assert.Equal(new Vector2(-440f, 850f), menus.Find("Canvas/MuteButton").RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(440f, 850f), menus.Find("Canvas/AchievementsButton").RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(-420f, 215f), menus.Find(Ui + "BackButton").RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 300f), menus.Find(Ui + "ArcadeModeButton").RectTransform!.AnchoredPosition);
        Assert.Equal(Vector3.One, menus.Find("Canvas/CollectiblesCanvas").RectTransform!.LocalScale);
    }

    [Theory]
    [InlineData(720)]
    [InlineData(900)]
    public void A_shrunk_challenge_monster_still_launches_its_challenge(int width)
    {
        using var menus = MenuAt(width);
        // Near its left side, where the neighbour's press area would reach were it left at full size.
        var monster = menus.Find(Ui + "Challenge4");
        // The 90 units are in the monster's own size, so they are multiplied by its scale: at a
        // scale of 0.7 the click lands 63 units left of the centre.
        menus.ClickAt(HeadlessHost.CenterOf(monster) - (new Vector2(90f, 0f) * monster.RectTransform!.LocalScale.X));
        menus.ArriveAt(SceneNames.Gameplay);
        // Tells the fourth challenge from its neighbour: arriving at gameplay alone would also
        // happen if the wrong monster had taken the press.
        Assert.Contains(ApplicationModifierType.Arrow, StaticGameSettings.ChallengeParameters!.AllowedModifiers!);
    }

    public static TheoryData<string, int, string> Screens()
    {
        var data = new TheoryData<string, int, string>();
        // Eight screen and popup pairs at three widths give 24 cases. An empty popup name means
        // the whole canvas is measured.
        foreach (var width in (int[])[720, 900, 1080])
        {
            data.Add(SceneNames.LevelSelection, width, string.Empty);
            data.Add(SceneNames.Shop, width, string.Empty);
            data.Add(SceneNames.Shop, width, "Canvas/ConfirmationPopUpWithCollectible");
            data.Add(SceneNames.Shop, width, "Canvas/PopUpWithCollectible");
            data.Add(SceneNames.MainMenu, width, "Canvas/PopUpWelcome");
            data.Add(SceneNames.MainMenu, width, "Canvas/PopUpOffer");
            data.Add(SceneNames.MainMenu, width, "Canvas/PopUpAchievements");
            data.Add(SceneNames.Consent, width, string.Empty);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_picture_of_a_menu_screen_or_its_popups_reaches_past_the_canvas_sides(string scene, int width, string popup)
    {
        // The consent screen is started without a stored profile; the other scenes get one that
        // owns the first six hats.
        using var menus = new MenuFixture(scene == SceneNames.Consent ? null : MenuFixture.StoredProfile(0, [.. HatArt.All.Take(6)]), width: width);
        menus.Start(scene);
        if (popup.Length > 0)
        {
            menus.Find(popup).SetActive(true);
            // The popup gets 30 frames before it is measured, so that any opening movement does
            // not decide the result.
            menus.Host.StepFrames(30);
        }

        // Makes sure the game still shows the requested scene, since a redirect would leave
        // another screen being measured.
        Assert.Equal(scene, menus.Active);
        Assert.Empty(CanvasEdges.PicturesPastTheSides(menus.Find(popup.Length > 0 ? popup : "Canvas"), width));
    }
}
