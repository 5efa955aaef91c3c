namespace Memfit.Menus;

/// <summary>Values that belong to a deployment of the game rather than to its code.</summary>
public static class MenuConfiguration
{
    /// <summary>Where the privacy policy lives unless the deployment says otherwise.</summary>
    public const string DefaultPrivacyPolicyUrl = "https://memfit.example.org/privacy";

    /// <summary>Overrides the privacy-policy address for a deployment.</summary>
    public const string PrivacyPolicyUrlVariable = "MEMFIT_PRIVACY_URL";

    /// <summary>The privacy-policy page: the environment's address when one is set, else the default.</summary>
    public static string PrivacyPolicyUrl =>
        Environment.GetEnvironmentVariable(PrivacyPolicyUrlVariable) is { Length: > 0 } url ? url : DefaultPrivacyPolicyUrl;
}
