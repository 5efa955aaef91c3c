namespace Memfit.Model.Rules;

/// <summary>The coins a finished game pays into the player's profile, as both end-of-game panels award them.</summary>
public static class CoinAward
{
    /// <summary>One coin a finished application (a cleared line in block-puzzle), more for the harder kinds.</summary>
    public static int Earned(StatisticsModel statistics)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        return statistics.ApplicationsFinished + (2 * statistics.UnstableApplications) + (3 * statistics.MultithreadedApplications);
    }

    /// <summary>A game over pays twice what the game earned.</summary>
    public static int ForGameOver(StatisticsModel statistics) => 2 * Earned(statistics);

    /// <summary>A completed level pays what the game earned, and a solitaire level two coins a shape of its deck on top.</summary>
    public static int ForLevelComplete(StatisticsModel statistics, CustomLevelParameters? level) =>
        Earned(statistics) + (level is { IsSolitaire: true } ? 2 * level.ShapeTypes.Count : 0);
}
