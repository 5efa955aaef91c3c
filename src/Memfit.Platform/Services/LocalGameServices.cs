/*
 * Keeps one local player's game progress in memory and mirrors it to a JSON file. The constructor
 * loads that file into a single record, which the other methods read and change. Activate has to
 * come before a sign-in, and a sign-in before codes, achievement steps or scores are accepted. A
 * change goes into the record first, then Store writes the whole record, and the result returns
 * through the main-thread queue. Issued codes live only in memory until LocalAuthenticationService
 * redeems them for the player id.
 */
using System.Text.Json;

namespace Memfit.Platform.Services;

/// <summary>
/// The desktop game services: one local player, signed in by default, refused when started offline or when the
/// record's "SignInRefused" is true. Achievements and best scores are kept in a file in the data folder.
/// A bad field of that file is dropped with a warning and the rest kept; a file that is no JSON object is moved aside.
/// Server authorization codes are random, single use, and only <see cref="LocalAuthenticationService"/> redeems them.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string FileName = "game_services.json";

    private readonly string _filePath;
    private readonly bool _offline;
    private readonly MainThreadQueue? _queue;
    private readonly TextWriter _warnings;
    /// <summary>
    /// Codes handed out and not yet redeemed. Redeeming removes the code, which is what makes it
    /// single use, and none outlives this object.
    /// </summary>
    private readonly HashSet<string> _issuedCodes = new(StringComparer.Ordinal);
    private readonly Record _record;
    /// <summary>
    /// False only when a damaged file could not be moved aside. Store then refuses to write, so
    /// that file is not overwritten.
    /// </summary>
    private readonly bool _recordWritable = true;

    public LocalGameServices(string dataFolder, bool offline, MainThreadQueue? queue = null, TextWriter? warnings = null)
    {
        _filePath = Path.Combine(dataFolder, FileName);
        _offline = offline;
        _queue = queue;
        // Load uses the path and the warnings writer, so both must be set before it runs.
        _warnings = warnings ?? Console.Error;
        (_record, _recordWritable) = Load();
    }

    public bool IsActivated { get; private set; }

    public bool IsSignedIn { get; private set; }

    /// <summary>
    /// The record's own dictionary, not a copy: later increments show through a reference taken
    /// earlier.
    /// </summary>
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
            // The call that makes a new id answers false if it cannot be saved. An id lost at exit
            // would be replaced by another on the next run, and user ids are mapped from it.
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

        var code = Convert.ToHexString(SecureRandom.GetBytes(32));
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
        // Stops at int.MaxValue instead of wrapping to a negative count. With 2147483640 reached
        // and 10 steps, the limit is 2147483637, so the maximum is stored. Steps are above zero
        // here, so the subtraction cannot overflow.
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

        // A first score is stored even when it is zero or negative. After a best of 500, a report
        // of 400 or 500 answers true without writing the file.
        if (!_record.BestScores.TryGetValue(leaderboardId, out var best) || score > best)
        {
            _record.BestScores[leaderboardId] = score;
            return MainThreadResult.Deliver(Store(), _queue);
        }

        return MainThreadResult.Deliver(true, _queue);
    }

    /// <summary>
    /// Raised directly on the caller's thread, not through the queue; without listeners nothing
    /// happens.
    /// </summary>
    public void ShowAchievements() => AchievementsRequested?.Invoke(this, EventArgs.Empty);

    /// <summary>Takes back a code this object issued; the local player's id, or null for an unknown or used code.</summary>
    internal string? RedeemServerAuthCode(string code) =>
        _issuedCodes.Remove(code) && IsSignedIn ? _record.PlayerId : null;

    private static string NewId() => Convert.ToHexString(SecureRandom.GetBytes(16)).ToLowerInvariant();

    /// <summary>
    /// Writes the complete record each time. On false the change stays in memory, and a later
    /// successful call writes it too.
    /// </summary>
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
        // Stands outside the try, so a pipe or directory in the file's place makes the constructor
        // throw instead of starting a new record.
        DataFile.RequireFileOrNothing(_filePath);
        if (!DataFile.Exists(_filePath))
        {
            return (new Record(), true);
        }

        try
        {
            using var document = JsonFile.Read(_filePath, out var tail);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (tail is not null)
                {
                    _warnings.WriteLine($"warning: game services record {_filePath}: ignored {tail} after the record; the record is kept");
                }

                return (ReadRecord(document.RootElement), true);
            }

            _warnings.WriteLine($"warning: game services record {_filePath} holds no record");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: game services record {_filePath} is unreadable: {e.Message}");
        }

        // Reached both for valid JSON that is no object and for a failed read.
        var moved = AtomicFile.MoveAside(_filePath);
        _warnings.WriteLine(moved is null
            ? $"warning: {_filePath} could not be moved aside; achievements will not be saved"
            : $"warning: kept the unreadable game services record as {moved}, starting a new one");
        return (new Record(), moved is not null);
    }

    // Field by field, so that one bad entry costs that entry only, and never the player id the cloud profile
    // hangs on.
    private Record ReadRecord(JsonElement stored)
    {
        var record = new Record();
        if (stored.TryGetProperty(nameof(Record.PlayerId), out var id))
        {
            if (id.ValueKind == JsonValueKind.String)
            {
                record.PlayerId = id.GetString();
            }
            else if (id.ValueKind != JsonValueKind.Null)
            {
                Warn(nameof(Record.PlayerId), "is not a string; a new player id will be made");
            }
        }

        if (stored.TryGetProperty(nameof(Record.SignInRefused), out var refused))
        {
            if (refused.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                record.SignInRefused = refused.GetBoolean();
            }
            else
            {
                Warn(nameof(Record.SignInRefused), "is not true or false; sign-in stays allowed");
            }
        }

        ReadMap(stored, nameof(Record.Achievements), record.Achievements, (JsonElement value, out int steps) => value.TryGetInt32(out steps));
        ReadMap(stored, nameof(Record.BestScores), record.BestScores, (JsonElement value, out long score) => value.TryGetInt64(out score));
        return record;
    }

    /// <summary>
    /// Func cannot express an out parameter, hence this delegate.
    /// </summary>
    private delegate bool NumberReader<T>(JsonElement value, out T number);

    private void ReadMap<T>(JsonElement stored, string name, Dictionary<string, T> map, NumberReader<T> read)
    {
        if (!stored.TryGetProperty(name, out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            Warn(name, "is missing or not a map; starting with none");
            return;
        }

        foreach (var entry in entries.EnumerateObject())
        {
            // The kind is checked first because TryGetInt32 and TryGetInt64 throw on a non-number,
            // and Load does not catch that exception. They return false for 3.5 or a value out of
            // range: 3000000000 is dropped as steps but kept as a score.
            if (entry.Value.ValueKind == JsonValueKind.Number && read(entry.Value, out var number))
            {
                map[entry.Name] = number;
            }
            else
            {
                // A repeated name is read again and the last entry decides: 5 followed by "x"
                // under one name leaves no entry.
                map.Remove(entry.Name);
                Warn($"{name}.{entry.Name}", "is not a whole number; dropped");
            }
        }
    }

    private void Warn(string field, string problem) =>
        _warnings.WriteLine($"warning: game services record {_filePath}: {field} {problem}");

    private static readonly JsonSerializerOptions RecordOptions = new() { WriteIndented = true };

    /// <summary>
    /// Property names double as the JSON field names, written by Store and looked up with nameof in
    /// ReadRecord. Renaming one makes existing files lose that field.
    /// </summary>
    private sealed class Record
    {
        public string? PlayerId { get; set; }

        public bool SignInRefused { get; set; }

        public Dictionary<string, int> Achievements { get; set; } = new(StringComparer.Ordinal);

        public Dictionary<string, long> BestScores { get; set; } = new(StringComparer.Ordinal);
    }
}
