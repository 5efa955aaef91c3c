namespace Memfit.Model.Profile;

/// <summary>
/// The names of the collectible hats, tier by tier. A hat's name is its identity in the settings store and in the
/// cloud profile document, and the name of the sprite drawn for it; scenes build their hat sprite sets from these lists.
/// </summary>
public static class HatNames
{
    /// <summary>Tier 0, 500 coins: the starter hats are drawn from these.</summary>
    public static readonly IReadOnlyList<string> Set1 = ["cap", "beanie", "bow", "flower", "headphones", "propeller"];

    /// <summary>Tier 1, 1,000 coins.</summary>
    public static readonly IReadOnlyList<string> Set2 = ["tophat", "cowboy", "chef", "pirate", "party"];

    /// <summary>Tier 2, 2,000 coins.</summary>
    public static readonly IReadOnlyList<string> Set3 = ["crown", "wizard", "viking", "halo"];

    /// <summary>The sets by tier.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> Tiers = [Set1, Set2, Set3];

    /// <summary>Every hat name, tier 0 first, each set in its order.</summary>
    public static readonly IReadOnlyList<string> All = [.. Set1, .. Set2, .. Set3];
}
