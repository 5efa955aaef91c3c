using Memfit.Menus;
using Memfit.Model;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>The real game in the window: start-up, the menus and a game, driven by the pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameSmokeTests(WindowFixture window)
{
    [WindowFact]
    public void A_first_start_asks_for_consent_and_accepting_opens_the_main_menu()
    {
        using var game = new WindowedGame(window.Platform, consentGiven: false);
        game.Step(3);
        Assert.Equal(SceneNames.Consent, game.ActiveScene);
        Assert.True(WindowedGame.DistinctColours(game.Shot("menus-consent")) > 40);

        game.Click(game.Find("Canvas/Panel/AcceptButton"));
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
        Assert.Contains("\"consent_given\": 1", File.ReadAllText(Path.Combine(game.DataFolder, "settings.json")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_main_menu_leads_to_the_shop_and_the_level_selection_and_back()
    {
        using var game = new WindowedGame(window.Platform);
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
        Assert.True(game.StepUntil(() => game.Host.FindObject("Canvas/PopUpWelcome")?.ActiveSelf == true));
        game.Shot("menus-main-welcome");
        game.Click(game.Find("Canvas/PopUpWelcome/Panel/OkButton"));
        Assert.True(game.Find("Canvas/PopUpOffer").ActiveSelf);
        Assert.Equal(3000, StaticGameSettings.Profile.Coins);
        game.Shot("menus-main-gift");
        game.Click(game.Find("Canvas/PopUpOffer/Panel/CloseButton"));
        game.Step(40);
        var menu = game.Shot("menus-main");
        Assert.True(WindowedGame.DistinctColours(menu) > 60);

        game.Click(game.Find("Canvas/UiElementsCanvas/ShopButton"));
        Assert.True(game.ArriveAt(SceneNames.Shop));
        game.Step(30);
        Assert.True(WindowedGame.DistinctColours(game.Shot("menus-shop")) > 60);
        var tier0 = game.Find("Canvas/Panel/CollectiblesTier0Canvas");
        game.Click(tier0.Transform.GetChild(0).GameObject);
        Assert.True(game.Find("Canvas/ConfirmationPopUpWithCollectible").ActiveSelf);
        game.Shot("menus-shop-confirm");
        game.Click(game.Find("Canvas/ConfirmationPopUpWithCollectible/Panel/BuyButton"));
        Assert.True(game.Find("Canvas/PopUpWithCollectible").ActiveSelf);
        Assert.Equal(4, StaticGameSettings.Profile.AddOns.Count(hat => hat.Collected));
        game.Shot("menus-shop-new-hat");
        game.Click(game.Find("Canvas/PopUpWithCollectible/Panel/OkButton"));
        game.Step(40);
        game.Shot("menus-shop-after");

        game.Click(game.Find("Canvas/BackButton"));
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
        game.Click(game.Find("Canvas/UiElementsCanvas/LevelsButton"));
        Assert.True(game.ArriveAt(SceneNames.LevelSelection));
        Assert.True(WindowedGame.DistinctColours(game.Shot("menus-levels")) > 60);
        game.Click(game.Find("Canvas/NextSetButton"));
        game.Step(2);
        game.Shot("menus-levels-2");
        game.Click(game.Find("Canvas/BackButton"));
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
    }
}
