using Memfit.Content;
using Memfit.Platform;
using Memfit.Platform.Services;
using Memfit.Scenes;

namespace Memfit.Menus;

/// <summary>What the game does once its window and host exist: every scene registered by name, the consent screen first.</summary>
public static class GameStartup
{
    /// <summary>Registers the scenes, routes web pages to the platform's opener and asks for the first scene.</summary>
    public static void Start(GameHost host)
    {
        ArtSprites.BuildAtlas();
        Prepare(host);
        SceneManager.LoadScene(SceneNames.Consent);
    }

    /// <summary>Connects the host to the platform's web pages and registers every scene.</summary>
    public static void Prepare(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.UrlOpener = url => PlatformServices.WebPages.Open(url);
        SceneManager.RegisterScene(SceneNames.Consent, _ => ConsentScene.Build());
        SceneManager.RegisterScene(SceneNames.MainMenu, _ => MainMenuScene.Build());
        GameplayScene.Register();
        SceneManager.RegisterScene(SceneNames.LevelSelection, _ => LevelSelectionScene.Build());
        SceneManager.RegisterScene(SceneNames.Shop, _ => ShopScene.Build());
    }
}
