using Memfit.Content;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Scenes;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>What the game does once its window and host exist: every scene registered by name, the consent screen first.</summary>
public static class GameStartup
{
    private static Task? _art;

    /// <summary>
    /// Starts drawing the art (or reading it from the user's cache) and making the music on worker
    /// threads, so that the work runs while the window opens; call it first thing.
    /// <see cref="Start"/> waits for it.
    /// </summary>
    public static void PrepareInBackground()
    {
        Art.UseUserCache();
        // The first screen's scenery starts first: unkept, it takes longer than the atlas.
        ArtSprites.PaintInBackground(FirstScreenPictures());
        _art ??= Task.Run(ArtSprites.PackAtlas);
        _ = Task.Run(() => Sounds.Get("music"));
        _ = Task.Run(() => Art.Cache?.RemoveOlderFormats());
    }

    /// <summary>Registers the scenes, routes web pages to the platform's opener and asks for the first scene.</summary>
    public static void Start(GameHost host)
    {
        // A fault of the background drawing comes out here, not in a worker.
        _art?.GetAwaiter().GetResult();
        ArtSprites.PackAtlas();
        StartupTrace.Mark("atlas");
        Prepare(host);
        SceneManager.LoadScene(SceneNames.Consent);
    }

    /// <summary>
    /// The big picture the first screen shows: its scenery. The transition patterns are read or
    /// painted when a transition first draws one, in the frame that builds the next screen.
    /// </summary>
    private static IEnumerable<string> FirstScreenPictures() => [SceneryArt.Sceneries[(int)StaticHelpers.Background.Grass]];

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
