/*
 * Signs the local player in by trading a one-time code from LocalGameServices for a stable user
 * id. GetGameServicesCredential wraps the code, SignInWithCredentialAsync redeems it for a player
 * id, and UserIdFor finds that id in a JSON map on disk or adds it with a new user id. The code
 * must come from the same LocalGameServices object that was passed in, because issued codes live
 * in its memory. The work is finished before the sign-in method returns, and the answer then goes
 * to MainThreadResult.Deliver with the queue.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Memfit.Platform.Services;

/// <summary>
/// The desktop authentication service. It accepts only server authorization codes that the local game services
/// issued, each once, and gives every local player a generated user id that stays the same from run to run.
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

        // Redeeming spends the code even if the user record then cannot be read or saved, so
        // another attempt needs a new code.
        var playerId = _gameServices.RedeemServerAuthCode(credential.Token);
        if (playerId is null)
        {
            return MainThreadResult.Deliver(new SignInResult(SignInOutcome.Failed, null, "code not issued or already used"), _queue);
        }

        var userId = UserIdFor(playerId);
        if (userId is null)
        {
            return MainThreadResult.Deliver(new SignInResult(SignInOutcome.Failed, null, "user record not writable"), _queue);
        }

        CurrentUser = new AuthUser(userId);
        return MainThreadResult.Deliver(new SignInResult(SignInOutcome.SignedIn, CurrentUser), _queue);
    }

    private string? UserIdFor(string playerId)
    {
        Dictionary<string, string> users;
        try
        {
            // A missing file, or one holding the JSON literal null, counts as an empty map; an
            // empty file is not JSON and ends in the refusal below.
            users = File.Exists(_filePath)
                ? JsonSerializer.Deserialize<Dictionary<string, string>>(DataFile.ReadAllBytes(_filePath)) ?? []
                : [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A lost mapping would give the player a new, empty cloud profile; refuse instead and keep the file.
            _warnings.WriteLine($"warning: user record {_filePath} is unreadable: {e.Message}");
            return null;
        }

        if (users.TryGetValue(playerId, out var known))
        {
            return known;
        }

        var userId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        users[playerId] = userId;
        try
        {
            // The new id is handed out only once it is on disk; an unsaved one would be replaced
            // by another on the next run.
            AtomicFile.Write(_filePath, JsonSerializer.SerializeToUtf8Bytes(users));
            return userId;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: user record {_filePath} could not be saved: {e.Message}");
            return null;
        }
    }
}
