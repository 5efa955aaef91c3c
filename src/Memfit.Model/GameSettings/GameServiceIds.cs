namespace Memfit.Model.GameSettings;

/// <summary>
/// Achievement and leaderboard identifiers on the platform's game services. The services issue the real
/// values for a deployment; until then each one is its own name.
/// </summary>
public static class GameServiceIds
{
    public const string achievement_big_world = "achievement_big_world";
    public const string leaderboard_puzzle_mode = "leaderboard_puzzle_mode";
    public const string achievement_puzzled = "achievement_puzzled";
    public const string leaderboard_6x6_mode = "leaderboard_6x6_mode";
    public const string achievement_small_world = "achievement_small_world";
    public const string achievement_set_1_completed = "achievement_set_1_completed";
    public const string achievement_set_2_completed = "achievement_set_2_completed";
    public const string leaderboard_5x5_mode = "leaderboard_5x5_mode";
    public const string achievement_set_3_completed = "achievement_set_3_completed";
}
