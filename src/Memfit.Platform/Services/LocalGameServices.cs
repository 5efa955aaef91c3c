using System.Security.Cryptography;
using System.Text.Json;

namespace Memfit.Platform.Services;

/// <summary>
/// The desktop game services: one local player, signed in by default, refused when started offline or when the
/// record's "SignInRefused" is true. Achievements and best scores are kept in a file in the data folder.
/// Server authorization codes are random, single use, and only <see cref="LocalAuthenticationService"/> redeems them.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string FileName = "game_services.json";

    private readonly string _filePath;
    private readonly bool _offline;
    private readonly MainThreadQueue? _queue;
    private readonly TextWriter _warnings;
    private readonly HashSet<string> _issuedCodes = new(StringComparer.Ordinal);
    private readonly Record _record;
    private readonly bool _recordWritable = true;

    public LocalGameServices(string dataFolder, bool offline, MainThreadQueue? queue = null, TextWriter? warnings = null)
    {
        _filePath = Path.Combine(dataFolder, FileName);
        _offline = offline;
        _queue = queue;
        _warnings = warnings ?? Console.Error;
        (_record, _recordWritable) = Load();
    }

    public bool IsActivated { get; private set; }

    public bool IsSignedIn { get; private set; }

    public IReadOnlyDictionary<string, int> AchievementSteps => _record.Achievements;

    public IReadOnlyDictionary<string, long> BestScores => _record.BestScores;

    public event EventHandler? AchievementsRequested;

    public void Activate() => IsActivated = true;

    public Task<bool> SignInLocalPlayerAsync()
    {
        IsSignedIn = IsActivated && !_offline && !_record.SignInRefused;
        if (IsSignedIn && string.IsNullOrEmpty(_record.PlayerId))
        {
            _record.PlayerId = NewId();
            IsSignedIn = Store();
        }

        return MainThreadResult.Deliver(IsSignedIn, _queue);
    }

    public Task<string?> RequestServerAuthCodeAsync(bool forceRefreshToken)
    {
        if (!IsSignedIn)
        {
            return MainThreadResult.Deliver<string?>(null, _queue);
        }

        var code = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        _issuedCodes.Add(code);
        return MainThreadResult.Deliver<string?>(code, _queue);
    }

    public Task<bool> IncrementAchievementAsync(string achievementId, int steps)
    {
        ArgumentException.ThrowIfNullOrEmpty(achievementId);
        if (!IsSignedIn || steps <= 0)
        {
            return MainThreadResult.Deliver(false, _queue);
        }

        _record.Achievements.TryGetValue(achievementId, out var reached);
        _record.Achievements[achievementId] = reached > int.MaxValue - steps ? int.MaxValue : reached + steps;
        return MainThreadResult.Deliver(Store(), _queue);
    }

    public Task<bool> ReportScoreAsync(long score, string leaderboardId)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        if (!IsSignedIn)
        {
            return MainThreadResult.Deliver(false, _queue);
        }

        if (!_record.BestScores.TryGetValue(leaderboardId, out var best) || score > best)
        {
            _record.BestScores[leaderboardId] = score;
            return MainThreadResult.Deliver(Store(), _queue);
        }

        return MainThreadResult.Deliver(true, _queue);
    }

    public void ShowAchievements() => AchievementsRequested?.Invoke(this, EventArgs.Empty);

    /// <summary>Takes back a code this object issued; the local player's id, or null for an unknown or used code.</summary>
    internal string? RedeemServerAuthCode(string code) =>
        _issuedCodes.Remove(code) && IsSignedIn ? _record.PlayerId : null;

    private static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    private bool Store()
    {
        if (!_recordWritable)
        {
            return false;
        }

        try
        {
            AtomicFile.Write(_filePath, JsonSerializer.SerializeToUtf8Bytes(_record, RecordOptions));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: game services could not save {_filePath}: {e.Message}");
            return false;
        }
    }

    private (Record Record, bool Writable) Load()
    {
        if (!File.Exists(_filePath))
        {
            return (new Record(), true);
        }

        try
        {
            var record = JsonSerializer.Deserialize<Record>(File.ReadAllBytes(_filePath), RecordOptions);
            if (record is not null)
            {
                return (record, true);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: game services record {_filePath} is unreadable: {e.Message}");
        }

        var moved = AtomicFile.MoveAside(_filePath);
        _warnings.WriteLine(moved is null
            ? $"warning: {_filePath} could not be moved aside; achievements will not be saved"
            : $"warning: kept the unreadable game services record as {moved}, starting a new one");
        return (new Record(), moved is not null);
    }

    private static readonly JsonSerializerOptions RecordOptions = new() { WriteIndented = true };

    private sealed class Record
    {
        public string? PlayerId { get; set; }

        public bool SignInRefused { get; set; }

        public Dictionary<string, int> Achievements { get; set; } = new(StringComparer.Ordinal);

        public Dictionary<string, long> BestScores { get; set; } = new(StringComparer.Ordinal);
    }
}
