using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.Model.Profile;

/// <summary>The settings-store keys of the player profile and the count keys it knows.</summary>
public static class ProfileKeys
{
    public const string ProfileExists = "profileExists";
    public const string CoinsTotal = "coins_total";
    public const string CoinsOffer = "coins_offer";

    public static string HatCollected(string hatName) => "hat_" + hatName + "_collected";

    public static string HatEquipped(string hatName) => "hat_" + hatName + "_equipped";

    /// <summary>The count keys: the four challenge names, the 45 level names and the coin gift flag.</summary>
    public static IReadOnlySet<string> CountKeys => KnownCountKeys.Value;

    public static bool IsCountKey(string key) => KnownCountKeys.Value.Contains(key);

    private static readonly Lazy<HashSet<string>> KnownCountKeys = new(() =>
    {
        var keys = new HashSet<string>(StringComparer.Ordinal) { CoinsOffer };
        ApplicationModifierType[] kinds =
            [ApplicationModifierType.Infected, ApplicationModifierType.Unstable, ApplicationModifierType.Multithreaded, ApplicationModifierType.Arrow];
        foreach (var kind in kinds)
        {
            keys.Add(new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.None, kind] }.ChallengeName);
        }

        keys.UnionWith(Levels.LevelIdToLevelName.Values);
        return keys;
    });
}
