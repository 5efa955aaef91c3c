using Memfit.Platform.Services;

namespace Memfit.TestSupport;

/// <summary>An authentication service that answers as the test scripts it and records the credentials it saw.</summary>
public sealed class ScriptedAuthenticationService(MainThreadQueue? queue = null) : IAuthenticationService
{
    public AuthUser? CurrentUser { get; set; }

    /// <summary>When set, making a credential raises it (an application error is an <see cref="AuthenticationException"/>).</summary>
    public Exception? CredentialError { get; set; }

    /// <summary>The answer of the next sign-ins.</summary>
    public SignInOutcome Outcome { get; set; } = SignInOutcome.SignedIn;

    /// <summary>The user id a successful sign-in gives.</summary>
    public string UserId { get; set; } = "user-1";

    public List<string> CredentialCodes { get; } = [];

    public int SignInCount { get; private set; }

    public AuthCredential GetGameServicesCredential(string serverAuthCode)
    {
        CredentialCodes.Add(serverAuthCode);
        if (CredentialError is not null)
        {
            throw CredentialError;
        }

        return new AuthCredential("scripted", serverAuthCode);
    }

    public Task<SignInResult> SignInWithCredentialAsync(AuthCredential credential)
    {
        SignInCount++;
        if (Outcome != SignInOutcome.SignedIn)
        {
            return MainThreadResult.Deliver(new SignInResult(Outcome, null), queue);
        }

        CurrentUser = new AuthUser(UserId);
        return MainThreadResult.Deliver(new SignInResult(SignInOutcome.SignedIn, CurrentUser), queue);
    }
}
