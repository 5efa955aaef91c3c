using Memfit.Platform;

namespace Memfit.Model;

/// <summary>The player's profile; the profile code fills it in.</summary>
public class PlayerProfile
{
    public PlayerProfile()
    {
    }

    public List<CollectibleAddOn> AddOns = [];

    public List<CollectibleAddOn> GetEquippedAddOns() => [.. AddOns.Where(a => a.Equipped)];

    public void markDirty()
    {
    }

    public class CollectibleAddOn
    {
        public string Name = string.Empty;
        public Sprite? Sprite;
        public int Tier;

        public bool Collected { get; set; }

        public bool Equipped { get; set; }
    }
}
