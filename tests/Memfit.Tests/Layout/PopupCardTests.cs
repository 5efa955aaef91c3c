/*
 * Shows each popup or card in its own scene and checks the veil beneath it and the room around its
 * buttons. A case names a scene and a path, and the scene decides whether the game fixture or the
 * menu fixture is built. From there both routes share the same steps: activate the holder, let
 * time pass, then compare the boxes of card and buttons.
 */
using Memfit.GameScreen;
using Memfit.Menus;
using Memfit.Model.Rules;
using Memfit.Shell;
using Memfit.Tests.GameScreen.Screen;
using Memfit.Tests.Menus;

namespace Memfit.Tests.Layout;

/// <summary>Every popup and card of the game: one veil under it, and buttons clear of the card's rim.</summary>
public sealed class PopupCardTests
{
    // What the popups' buttons leave free to the card's rim, sides and bottom, in canvas units.
    private const float ButtonMargin = 70f;

    public static TheoryData<string, string> Cards()
    {
        var data = new TheoryData<string, string>
        {
            { SceneNames.Gameplay, "MainCanvas/ExitToMainMenuPopup" },
            { SceneNames.Gameplay, "MainCanvas/GameOverSummary" },
            { SceneNames.Gameplay, "MainCanvas/LevelCompletedSummary" },
            { SceneNames.MainMenu, "Canvas/PopUpWelcome" },
            { SceneNames.MainMenu, "Canvas/PopUpOffer" },
            { SceneNames.MainMenu, "Canvas/PopUpAchievements" },
            { SceneNames.Shop, "Canvas/ConfirmationPopUpWithCollectible" },
            { SceneNames.Shop, "Canvas/PopUpWithCollectible" },
        };
        foreach (var title in GameplayPanels.AllTutorials)
        {
            data.Add(SceneNames.Gameplay, $"MainCanvas/Popup {title}/Window");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_sits_on_the_one_veil_and_its_buttons_keep_clear_of_its_rim(string scene, string path)
    {
        // Just one of the two fixtures exists per case; the other is null, which a using
        // declaration accepts and skips on dispose.
        using var game = scene == SceneNames.Gameplay ? new GameScreenFixture(spriteBoard: true) : null;
        using var menus = scene == SceneNames.Gameplay ? null : new MenuFixture(MenuFixture.StoredProfile(0));
        GameObject holder;
        if (game is not null)
        {
            game.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, DealingFactory.Of(Shape.ShapeType.HLine4));
            holder = game.Host.FindObject(path)!;
        }
        else
        {
            menus!.Start(scene);
            holder = menus.Find(path);
        }

        // Half a second of game time passes before measuring, so that the boxes are taken at rest
        // and not while the card is popping in.
        holder.SetActive(true);
        (game?.Host ?? menus!.Host).StepSeconds(0.5f);

        var veil = holder.Transform.Find("Veil")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(UiKit.VeilShade, veil.Color);
        Assert.True(veil.RaycastTarget);
        // Single makes the test fail when the holder has no direct child called Card or Panel, or
        // more than one.
        var card = holder.Transform.Children.Select(c => c.GameObject).Single(c => c.Name is "Card" or "Panel");
        var (cardMin, cardMax) = CanvasEdges.Box(card);
        var buttons = card.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        // Without this check a card with no active button would pass, as the loop below would have
        // nothing to test.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var (min, max) = CanvasEdges.Box(button.GameObject);
            // The smallest gap to the left, right and bottom counts; the top is left out. With
            // gaps of 80, 90 and 65 the margin is 65, which fails against 70.
            var margin = MathF.Min(MathF.Min(min.X - cardMin.X, cardMax.X - max.X), min.Y - cardMin.Y);
            Assert.True(margin >= ButtonMargin, $"{button.Name} is {margin:F0} units from the card's rim");
        }
    }
}
