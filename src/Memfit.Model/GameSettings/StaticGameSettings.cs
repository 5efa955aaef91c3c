using Memfit.Model.Profile;
using Memfit.Model.Rules;

namespace Memfit.Model.GameSettings;

/// <summary>
/// What the menus hand to the game screen across scenes, plus the process's one profile and the hat prices.
/// Lives as long as the process; nothing here is stored.
/// </summary>
public class StaticGameSettings
{
    public StaticGameSettings()
    {
    }

    public static int BoardWidth { get; set; } = 8;

    public static int BoardHeight { get; set; } = 8;

    /// <summary>A challenge's parameters for the next game, or null when it is no challenge.</summary>
    public static ChallengeParameters? ChallengeParameters { get; set; }

    /// <summary>The level for the next game, or null when it is no level.</summary>
    public static CustomLevelParameters? CustomLevelParameters { get; set; }

    /// <summary>Coin price of a hat of tier 0, 1 and 2.</summary>
    public static int[] CollectibleCost { get; } = [500, 1000, 2000];

    public static CoreGame.GameMode Mode { get; set; } = CoreGame.GameMode.BlockPuzzle;

    public static IApplicationFactory Factory { get; set; } = new ClassicApplicationFactory();

    public static PlayerProfile Profile { get; } = new PlayerProfile();

    public static bool PuzzleMode_ShapeOffset { get; set; } = true;

    /// <summary>While set, lifting the finger never places the painted application.</summary>
    public static bool OutOfMemoryMode_ConfirmToPlaceShape { get; set; }

    public static bool NonCanvasRenderMode { get; set; }

    public static bool OutOfMemory_LeftHandedUI { get; set; }

    /// <summary>The game the screen built or resumed last; a launch clears it.</summary>
    public static CoreGame? CurrentGame { get; set; }

    /// <summary>
    /// A game launch: writes every setting the next game starts from, so nothing of an earlier launch is left
    /// (a kept game included); a challenge or a level is passed, else none is set. The input flags stay as they are.
    /// </summary>
    public static void SetUpGame(
        CoreGame.GameMode mode,
        int width,
        int height,
        IApplicationFactory factory,
        ChallengeParameters? challenge = null,
        CustomLevelParameters? level = null)
    {
        CurrentGame = null;
        ChallengeParameters = challenge;
        CustomLevelParameters = level;
        Mode = mode;
        (BoardWidth, BoardHeight) = (width, height);
        Factory = factory;
    }
}
