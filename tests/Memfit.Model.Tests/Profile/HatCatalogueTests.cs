/*
 * Checks the hat names, the catalogue built from them and the list of worn hats. SpriteCollections
 * fills a profile's AddOns from three sets, either through Fill or as a scene component, and a
 * hat's tier is the index of its set. GetEquippedAddOns then serves a kept list until markDirty
 * makes it stale.
 */
using Memfit.Model.Profile;
using Memfit.Platform.Engine.Headless;

namespace Memfit.Model.Tests.Profile;

public sealed class HatCatalogueTests : IDisposable
{
    private readonly ProfileHarness _harness = new(catalogue: false);

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Hat_names_are_unique_short_lowercase_ascii_with_enough_hats_per_tier()
    {
        Assert.Equal(3, HatNames.Tiers.Count);
        Assert.True(HatNames.Set1.Count >= 6 && HatNames.Set2.Count >= 5 && HatNames.Set3.Count >= 4);
        Assert.Equal(HatNames.All.Count, HatNames.All.Distinct().Count());
        Assert.Equal(HatNames.Tiers.SelectMany(tier => tier), HatNames.All);
        // Whole names of 2 to 12 letters from a to z match; digits, spaces, capitals and accents
        // do not.
        Assert.All(HatNames.All, name => Assert.Matches("^[a-z]{2,12}$", name));
    }

    [Fact]
    public void The_catalogue_holds_every_set_in_tier_order_once_per_process()
    {
        var profile = new PlayerProfile();
        SpriteCollections.Fill(profile, HatNames.Set1.Select(ProfileHarness.HatSprite), [], HatNames.Set3.Select(ProfileHarness.HatSprite));
        // The profile already has its catalogue, so this second fill must add nothing.
        SpriteCollections.Fill(profile, [ProfileHarness.HatSprite("late")], [ProfileHarness.HatSprite("later")], []);

        Assert.Equal([.. HatNames.Set1, .. HatNames.Set3], profile.AddOns.Select(addOn => addOn.Name));
        // The second set was empty, yet hats of the third keep tier 2: an empty set does not move
        // the later ones down.
        Assert.Equal(
            [.. HatNames.Set1.Select(_ => 0), .. HatNames.Set3.Select(_ => 2)],
            profile.AddOns.Select(addOn => addOn.Tier));
        Assert.All(profile.AddOns, addOn =>
        {
            Assert.False(addOn.Collected || addOn.Equipped);
            Assert.Equal(addOn.Name, addOn.Sprite!.Name);
        });
    }

    [Fact]
    public void The_scene_component_fills_the_catalogue_when_created()
    {
        using var host = new HeadlessHost(queue: _harness.Queue);
        var profile = new PlayerProfile();
        var holder = new GameObject("hats");
        // The component fills the catalogue when its object becomes active, so the holder stays
        // inactive until the profile and the sets are assigned.
        holder.SetActive(false);
        var collections = holder.AddComponent<SpriteCollections>();
        collections.Profile = profile;
        collections.Set1 = [ProfileHarness.HatSprite("cap")];
        collections.Set2 = [ProfileHarness.HatSprite("tophat")];
        holder.SetActive(true);

        Assert.Equal(["cap", "tophat"], profile.AddOns.Select(addOn => addOn.Name));
        Assert.Equal([0, 1], profile.AddOns.Select(addOn => addOn.Tier));
    }

    [Fact]
    public void The_worn_hats_list_is_kept_until_marked_stale()
    {
        var profile = ProfileHarness.NewProfile();
        var first = profile.GetEquippedAddOns();
        Assert.Empty(first);

        profile.AddOns[2].Equipped = true;
        // Setting Equipped alone does not touch the list: the same instance comes back, still
        // empty.
        Assert.Same(first, profile.GetEquippedAddOns());
        Assert.Empty(profile.GetEquippedAddOns());

        profile.markDirty();
        // Changed after markDirty and still found below, because the list is rebuilt at the next
        // GetEquippedAddOns call and not by markDirty itself.
        profile.AddOns[0].Equipped = true;
        var second = profile.GetEquippedAddOns();
        Assert.NotSame(first, second);
        // The order is that of the catalogue: hat 0 comes first although hat 2 was put on earlier.
        Assert.Equal([profile.AddOns[0], profile.AddOns[2]], second);
    }

    [Fact]
    public void Hat_flags_raise_their_event_on_every_set()
    {
        var hat = new PlayerProfile.CollectibleAddOn { Name = "cap" };
        var raised = 0;
        hat.CollectibleUpdated += (sender, _) =>
        {
            Assert.Same(hat, sender);
            raised++;
        };

        // Of the four sets only the third changes a value, yet each one raises the event, so the
        // count is 4.
        hat.Collected = false;
        hat.Equipped = false;
        hat.Collected = true;
        hat.Collected = true;
        Assert.Equal(4, raised);
        Assert.False(hat.Equipped);
    }
}
