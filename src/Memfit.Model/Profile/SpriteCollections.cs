using Memfit.Model.GameSettings;

namespace Memfit.Model.Profile;

/// <summary>
/// Fills the hat catalogue from three sprite sets of its scene (tier 0, 1, 2; each sprite's name is its hat's name),
/// once per process: a later one finds the catalogue filled and adds nothing.
/// </summary>
public class SpriteCollections : Component
{
    public List<Sprite> Set1 = [];
    public List<Sprite> Set2 = [];
    public List<Sprite> Set3 = [];

    /// <summary>The profile to fill; the process's profile unless a test gives another.</summary>
    internal PlayerProfile Profile
    {
        get => _profile ?? StaticGameSettings.Profile;
        set => _profile = value;
    }

    private PlayerProfile? _profile;

    protected override void Awake() => Fill(Profile, Set1, Set2, Set3);

    /// <summary>Adds the three sets to an empty catalogue; does nothing once it holds a hat.</summary>
    public static void Fill(PlayerProfile profile, IEnumerable<Sprite> set1, IEnumerable<Sprite> set2, IEnumerable<Sprite> set3)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.AddOns.Count > 0)
        {
            return;
        }

        profile.AddSprites(set1, 0);
        profile.AddSprites(set2, 1);
        profile.AddSprites(set3, 2);
    }
}
