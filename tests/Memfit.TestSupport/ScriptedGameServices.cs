/*
 * Answers game-service calls from properties the test sets and keeps what was reported for later
 * checks. A sign-in copies AcceptSignIn into IsSignedIn, and that flag then decides whether an
 * auth code is given and whether a report answers true. Reports are recorded whatever the flag
 * says, so one sent while signed out answers false and still appears in the lists and totals.
 */
using Memfit.Platform.Services;

namespace Memfit.TestSupport;

/// <summary>Game services that answer as the test scripts them and record every report.</summary>
public sealed class ScriptedGameServices(MainThreadQueue? queue = null) : IGameServices
{
    private readonly Dictionary<string, int> _achievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _bestScores = new(StringComparer.Ordinal);

    /// <summary>Whether the local player's sign-in is accepted; refused by default.</summary>
    public bool AcceptSignIn { get; set; }

    public string? ServerAuthCode { get; set; } = "code-1";

    public bool IsActivated { get; private set; }

    public bool IsSignedIn { get; private set; }

    public int SignInCount { get; private set; }

    public List<(string Id, int Steps)> Increments { get; } = [];

    public List<(string Leaderboard, long Score)> Scores { get; } = [];

    public int AchievementsShown { get; private set; }

    public IReadOnlyDictionary<string, int> AchievementSteps => _achievements;

    public IReadOnlyDictionary<string, long> BestScores => _bestScores;

    public event EventHandler? AchievementsRequested;

    public void Activate() => IsActivated = true;

    public Task<bool> SignInLocalPlayerAsync()
    {
        SignInCount++;
        // A refused attempt also ends an earlier sign-in, because the flag is overwritten each
        // time.
        IsSignedIn = AcceptSignIn;
        return MainThreadResult.Deliver(IsSignedIn, queue);
    }

    public Task<string?> RequestServerAuthCodeAsync(bool forceRefreshToken) =>
        MainThreadResult.Deliver(IsSignedIn ? ServerAuthCode : null, queue);

    public Task<bool> IncrementAchievementAsync(string achievementId, int steps)
    {
        Increments.Add((achievementId, steps));
        // An unseen id starts from 0, so steps of 3 and then 2 leave 5.
        _achievements[achievementId] = _achievements.GetValueOrDefault(achievementId) + steps;
        return MainThreadResult.Deliver(IsSignedIn, queue);
    }

    public Task<bool> ReportScoreAsync(long score, string leaderboardId)
    {
        Scores.Add((leaderboardId, score));
        // The first score is stored even when zero or negative; after that only a higher one
        // replaces it, so 50, 30, 70 ends at 70.
        if (!_bestScores.TryGetValue(leaderboardId, out var best) || score > best)
        {
            _bestScores[leaderboardId] = score;
        }

        return MainThreadResult.Deliver(IsSignedIn, queue);
    }

    public void ShowAchievements()
    {
        AchievementsShown++;
        AchievementsRequested?.Invoke(this, EventArgs.Empty);
    }
}
