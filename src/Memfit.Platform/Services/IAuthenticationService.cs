namespace Memfit.Platform.Services;

/// <summary>A signed-in user of the authentication service.</summary>
public sealed record AuthUser(string UserId);

/// <summary>A credential to sign in with, made by the authentication service from a game-services code.</summary>
public sealed record AuthCredential(string Provider, string Token);

public enum SignInOutcome
{
    SignedIn,
    Cancelled,
    Failed,
}

/// <summary>The answer of a credential sign-in; <see cref="User"/> is set when signed in.</summary>
public sealed record SignInResult(SignInOutcome Outcome, AuthUser? User, string? Error = null);

/// <summary>An application error of the authentication service, raised when a credential cannot be made.</summary>
public sealed class AuthenticationException : Exception
{
    public AuthenticationException()
    {
    }

    public AuthenticationException(string message) : base(message)
    {
    }

    public AuthenticationException(string message, Exception inner) : base(message, inner)
    {
    }
}

/// <summary>The authentication service of the cloud services.</summary>
public interface IAuthenticationService
{
    /// <summary>The user of the last successful sign-in, or null.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>A credential from a server authorization code of the game services.</summary>
    /// <exception cref="AuthenticationException">The code cannot make a credential.</exception>
    AuthCredential GetGameServicesCredential(string serverAuthCode);

    /// <summary>Signs in with the credential; the answer arrives through the main-thread queue.</summary>
    Task<SignInResult> SignInWithCredentialAsync(AuthCredential credential);
}
