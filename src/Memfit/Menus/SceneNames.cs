namespace Memfit.Menus;

/// <summary>The scenes of the game, loaded by these names.</summary>
public static class SceneNames
{
    /// <summary>The first scene: the consent screen, which also makes the kept audio holder and transition controller.</summary>
    public const string Consent = "Consent";

    public const string MainMenu = "Main Menu";

    public const string Gameplay = "Gameplay";

    public const string LevelSelection = "Level Selection";

    public const string Shop = "Shop";
}
