/*
 * Drives the menu buttons in a headless game and checks where each press leads, which transition
 * picture it uses and what it sounds or reports. A test builds a MenuFixture from a stored
 * profile, starts a scene, clicks an object by its path and steps a few frames so the transition
 * can begin. The picture on the transition's material is then compared with the one registered for
 * the expected type, before ArriveAt follows the change to the target scene. The transition
 * controller is a static instance, so the two helpers read it only after a fixture has started a
 * scene.
 */
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Tests.Menus;

/// <summary>Every way out of a menu goes through the transition with the pattern of its route.</summary>
public sealed class MenuRouteTests
{
    /// <summary>
    /// In these rows the pattern follows the destination: the circle for gameplay, the shatter for
    /// the shop, stripes for level selection and the left shred for a return to the main menu.
    /// </summary>
    public static TheoryData<string, string, string, TransitionController.TransitionType> Routes => new()
    {
        { SceneNames.MainMenu, "Canvas/UiElementsCanvas/PuzzleModeButton", SceneNames.Gameplay, TransitionController.TransitionType.DEFAULT_CIRCLE },
        { SceneNames.MainMenu, "Canvas/UiElementsCanvas/Challenge3", SceneNames.Gameplay, TransitionController.TransitionType.DEFAULT_CIRCLE },
        { SceneNames.MainMenu, "Canvas/UiElementsCanvas/ResumeButton", SceneNames.Gameplay, TransitionController.TransitionType.DEFAULT_CIRCLE },
        { SceneNames.MainMenu, "Canvas/UiElementsCanvas/ShopButton", SceneNames.Shop, TransitionController.TransitionType.SHATTERED },
        { SceneNames.MainMenu, "Canvas/UiElementsCanvas/LevelsButton", SceneNames.LevelSelection, TransitionController.TransitionType.STRIPES },
        { SceneNames.LevelSelection, "Canvas/Board/LevelsCanvas/LevelButton", SceneNames.Gameplay, TransitionController.TransitionType.DEFAULT_CIRCLE },
        { SceneNames.LevelSelection, "Canvas/BackButton", SceneNames.MainMenu, TransitionController.TransitionType.SHRED_LEFT },
        { SceneNames.Shop, "Canvas/BackButton", SceneNames.MainMenu, TransitionController.TransitionType.SHRED_LEFT },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_menu_route_dissolves_with_its_own_pattern(string from, string button, string to, TransitionController.TransitionType type)
    {
        // With this setting left out, as in the gift popup test, the offer popup is open at start;
        // setting it to 1 lets the routes begin at the plain menu.
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, "cap").WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start(from);
        if (button.EndsWith("ResumeButton", StringComparison.Ordinal))
        {
            // The resume route needs a running game, so one is put into the static settings before
            // the menu's buttons are set again by the call below.
            StaticGameSettings.CurrentGame = new CoreGame(5, 5, new ClassicApplicationFactory(), CoreGame.GameMode.OutOfMemory);
            menus.Screen<MainMenuScreen>().HideArcadeModeButtonsNoSFX();
        }

        menus.Click(button);
        menus.Host.StepFrames(2);

        // Compared by reference, and before the arrival, while the picture of this route is still
        // the one on the material.
        Assert.Same(Overlay(type), UsedOverlay());
        menus.ArriveAt(to);
    }

    [Fact]
    public void The_gift_popups_shop_button_reports_the_promotion_and_opens_the_shop_with_one_click()
    {
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, "cap"));
        menus.Start();
        Assert.True(menus.Find("Canvas/PopUpOffer").ActiveSelf);
        menus.Analytics.SetCollectionEnabled(true);
        // Sounds played while the menu started are dropped, so the single click asserted later can
        // only come from the button.
        menus.Host.RecordingAudio.Played.Clear();

        menus.Click("Canvas/PopUpOffer/Panel/ShopButton");
        menus.Host.StepFrames(2);

        var promotion = Assert.Single(menus.Analytics.Events, e => e.Name == AnalyticsEvents.SelectPromotion);
        Assert.Equal<object>(["CoinsOffer"], promotion.Parameters.Select(p => p.Value));
        Assert.Equal(["click"], menus.Sounds);
        Assert.Same(Overlay(TransitionController.TransitionType.SHATTERED), UsedOverlay());
        menus.ArriveAt(SceneNames.Shop);
    }

    [Fact]
    public void The_trophy_opens_the_achievements_without_a_click_and_stays_in_the_menu()
    {
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, "cap").WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start();
        menus.Host.RecordingAudio.Played.Clear();

        menus.Click("Canvas/AchievementsButton");
        menus.Host.StepFrames(3);

        Assert.Equal(1, menus.GameServices.AchievementsShown);
        Assert.Empty(menus.Sounds);
        Assert.Equal(SceneNames.MainMenu, menus.Active);
    }

    /// <summary>
    /// Types and textures are parallel lists: the index of the type picks the texture. A type
    /// missing from the list gives index -1 and fails the test with an exception.
    /// </summary>
    private static Texture Overlay(TransitionController.TransitionType type)
    {
        var controller = TransitionController._instance!;
        return controller.TransitionOverlaysTextures[controller.TransitionOverlaysTypes.IndexOf(type)];
    }

    private static Texture? UsedOverlay() => TransitionController._instance!.TransitionImage!.Material!.GetTexture("_Texture2D");
}
