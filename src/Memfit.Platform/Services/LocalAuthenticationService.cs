using System.Text.Json;

namespace Memfit.Platform.Services;

/// <summary>
/// The desktop authentication service. It accepts only server authorization codes that the local game services
/// issued, each once, and gives every local player a generated user id that stays the same from run to run.
/// A record of user ids that is not a map of player ids to user ids refuses the sign-in and is left as it is.
/// </summary>
public sealed class LocalAuthenticationService : IAuthenticationService
{
    public const string FileName = "auth_users.json";
    public const string GameServicesProvider = "local-game-services";

    private readonly LocalGameServices _gameServices;
    private readonly string _filePath;
    private readonly MainThreadQueue? _queue;
    private readonly TextWriter _warnings;

    public LocalAuthenticationService(LocalGameServices gameServices, string dataFolder, MainThreadQueue? queue = null, TextWriter? warnings = null)
    {
        _gameServices = gameServices;
        _filePath = Path.Combine(dataFolder, FileName);
        _queue = queue;
        _warnings = warnings ?? Console.Error;
        // Checked at construction so that a directory or pipe in the file's place stops the
        // start-up and not a later sign-in.
        DataFile.RequireFileOrNothing(_filePath);
    }

    /// <summary>
    /// Set by a successful sign-in only; a failed attempt leaves the earlier user in place.
    /// </summary>
    public AuthUser? CurrentUser { get; private set; }

    public AuthCredential GetGameServicesCredential(string serverAuthCode)
    {
        if (string.IsNullOrWhiteSpace(serverAuthCode))
        {
            throw new AuthenticationException("no server authorization code");
        }

        // The code is not checked here: an unknown or used one still makes a credential and fails
        // at sign-in.
        return new AuthCredential(GameServicesProvider, serverAuthCode);
    }

    public Task<SignInResult> SignInWithCredentialAsync(AuthCredential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        if (credential.Provider != GameServicesProvider)
        {
            return MainThreadResult.Deliver(new SignInResult(SignInOutcome.Failed, null, "unknown provider"), _queue);
        }

        var playerId = _gameServices.RedeemServerAuthCode(credential.Token);
        if (playerId is null)
        {
            return MainThreadResult.Deliver(new SignInResult(SignInOutcome.Failed, null, "code not issued or already used"), _queue);
        }

        var userId = UserIdFor(playerId);
        if (userId is null)
        {
            return MainThreadResult.Deliver(new SignInResult(SignInOutcome.Failed, null, "user record damaged or not writable"), _queue);
        }

        CurrentUser = new AuthUser(userId);
        return MainThreadResult.Deliver(new SignInResult(SignInOutcome.SignedIn, CurrentUser), _queue);
    }

    private string? UserIdFor(string playerId)
    {
        if (ReadUsers() is not { } users)
        {
            return null;
        }

        if (users.TryGetValue(playerId, out var known))
        {
            return known;
        }

        var userId = Convert.ToHexString(SecureRandom.GetBytes(16)).ToLowerInvariant();
        users[playerId] = userId;
        try
        {
            AtomicFile.Write(_filePath, JsonSerializer.SerializeToUtf8Bytes(users));
            return userId;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: user record {_filePath} could not be saved: {e.Message}");
            return null;
        }
    }

    // Every player's user id, or null when the record is damaged. A lost mapping would give the player a new,
    // empty cloud profile and orphan the old one, so a damaged record is left as it is and the sign-in refused.
    private Dictionary<string, string>? ReadUsers()
    {
        if (!DataFile.Exists(_filePath))
        {
            return [];
        }

        string problem;
        try
        {
            using var document = JsonFile.Read(_filePath, out var tail);
            if (UsersIn(document.RootElement) is { } users)
            {
                if (tail is not null)
                {
                    _warnings.WriteLine($"warning: user record {_filePath}: ignored {tail} after the user ids; they are kept");
                }

                return users;
            }

            problem = "it is not a map of player ids to user ids";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        _warnings.WriteLine(
            $"warning: user record {_filePath} is unreadable ({problem}); it is left as it is and the sign-in refused");
        return null;
    }

    // A repeated player with two ids cannot tell which cloud profile is the player's.
    private static Dictionary<string, string>? UsersIn(JsonElement record)
    {
        if (record.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var users = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var user in record.EnumerateObject())
        {
            if (user.Value.ValueKind != JsonValueKind.String || user.Value.GetString() is not { Length: > 0 } userId
                || (users.TryGetValue(user.Name, out var earlier) && earlier != userId))
            {
                return null;
            }

            users[user.Name] = userId;
        }

        return users;
    }
}
