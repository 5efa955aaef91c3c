namespace Memfit.Platform.Services;

/// <summary>
/// The platform's game services: activation, sign-in of the local player, the server authorization code for
/// the authentication service, achievement increments, leaderboard scores and the achievements screen.
/// Every answer arrives through the main-thread queue.
/// </summary>
public interface IGameServices
{
    bool IsActivated { get; }

    /// <summary>True after a sign-in of the local player was accepted.</summary>
    bool IsSignedIn { get; }

    /// <summary>Makes the game services the ones the game reports to.</summary>
    void Activate();

    /// <summary>Asks for the local player's sign-in; answers whether it was accepted.</summary>
    Task<bool> SignInLocalPlayerAsync();

    /// <summary>A one-time code for the authentication service; null when the player is not signed in.</summary>
    Task<string?> RequestServerAuthCodeAsync(bool forceRefreshToken);

    /// <summary>Adds steps to an incremental achievement; answers whether it was recorded.</summary>
    Task<bool> IncrementAchievementAsync(string achievementId, int steps);

    /// <summary>Reports a score to a leaderboard; answers whether it was recorded.</summary>
    Task<bool> ReportScoreAsync(long score, string leaderboardId);

    /// <summary>Steps reached per achievement, for the achievements screen.</summary>
    IReadOnlyDictionary<string, int> AchievementSteps { get; }

    /// <summary>Best reported score per leaderboard, for the achievements screen.</summary>
    IReadOnlyDictionary<string, long> BestScores { get; }

    /// <summary>Asks for the achievements screen; the screen that draws it listens to <see cref="AchievementsRequested"/>.</summary>
    void ShowAchievements();

    event EventHandler? AchievementsRequested;
}
