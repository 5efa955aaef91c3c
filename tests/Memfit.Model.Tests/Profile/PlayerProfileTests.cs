/*
 * Checks the profile's in-memory rules against a recording settings store: when a balance change
 * raises its event, where a missing challenge count comes from, and what a copy of the profile
 * writes. xUnit builds a new instance for each test, so each one gets its own harness and profile.
 * Tests run offline until GoOnline is called, which must come before the profile call whose route
 * it decides. SaveCount and Saved tell a value that was stored from one that only changed in
 * memory.
 */
using Memfit.Model.Profile;

namespace Memfit.Model.Tests.Profile;

public sealed class PlayerProfileTests : IDisposable
{
    private readonly ProfileHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    private PlayerProfile Profile => _harness.Profile;

    [Fact]
    public void Writing_the_current_balance_changes_nothing_while_the_trigger_always_raises()
    {
        // SetCoins changes the balance without saving, as the zero save counts below confirm, so
        // the setter starts from 40 with nothing stored.
        Profile.SetCoins(40);
        var raised = 0;
        Profile.CoinsUpdated += (sender, _) =>
        {
            Assert.Same(Profile, sender);
            raised++;
        };

        // The setter compares first: 40 over 40 is no change, so it neither raises nor saves.
        Profile.Coins = 40;
        Assert.Equal(0, raised);
        Assert.Equal(0, _harness.Settings.SaveCount);

        // This raises even for an equal value but leaves saving to another call, so the save count
        // stays 0.
        Profile.SetCoinsWithTrigger(40);
        Assert.Equal(1, raised);
        Assert.Equal(0, _harness.Settings.SaveCount);

        // The second event comes from this real change, 40 to 41, which the setter also saves.
        Profile.Coins = 41;
        Assert.Equal(2, raised);
        Assert.Equal(41, _harness.Settings.Saved["coins_total"]);
    }

    [Fact]
    public void Offline_a_missing_count_is_read_from_the_store_on_every_call_until_the_map_holds_it()
    {
        _harness.Settings.SetInt("challenge_unstable", 17);
        Assert.Equal(17, Profile.ChallengeCount("challenge_unstable"));
        // The read did not cache 17 in the map, which is why the 18 set next is seen at once.
        Assert.False(Profile.ChallengeCounts.ContainsKey("challenge_unstable"));

        _harness.Settings.SetInt("challenge_unstable", 18);
        Assert.Equal(18, Profile.ChallengeCount("challenge_unstable"));
        Assert.Equal(18, Profile.ChallengeCountWithoutInitializing("challenge_unstable"));
        Assert.Equal(0, Profile.ChallengeCount("World_2_Level_4"));

        // Once the map holds the key it wins over the store: 3 is returned although the store
        // still says 18.
        Profile.SetChallengeCountWithoutPersisting("challenge_unstable", 3);
        Assert.Equal(3, Profile.ChallengeCount("challenge_unstable"));
        Assert.Equal(0, _harness.Settings.SaveCount);
    }

    // A count the document lacks takes what this device holds (0 when nothing), never a 0 over it.
    [Theory]
    [InlineData("challenge_arrowhead", null, 0)]
    [InlineData("challenge_arrowhead", 9, 9)]
    [InlineData("World_2_Level_7", 2, 2)]
    public void Online_a_missing_count_is_added_with_the_local_count_and_stored_once(string key, int? stored, int expected)
    {
        _harness.GoOnline();
        _harness.PutDocument("""{"Coins":0,"PurchasedAddOns":[],"EquippedAddOns":[],"ChallengeCounts":{}}""");
        if (stored is { } value)
        {
            _harness.Settings.SetInt(key, value);
            _harness.Settings.Save();
        }

        // The plain read gives the local count but adds nothing to the map or the document.
        Assert.Equal(expected, Profile.ChallengeCountWithoutInitializing(key));
        Assert.False(Profile.ChallengeCounts.ContainsKey(key));
        Assert.Empty(_harness.Database.Operations);

        // The first call puts the count into the map and starts a write. The second finds it
        // there, so only one write follows.
        Assert.Equal(expected, Profile.ChallengeCount(key));
        Assert.Equal(expected, Profile.ChallengeCount(key));
        _harness.Settle();

        Assert.Equal(expected, Profile.ChallengeCounts[key]);
        Assert.Equal(1, _harness.Database.Operations.Count(operation => operation.IsWrite));
        Assert.Equal(expected, (int)_harness.Document!["ChallengeCounts"]![key]!);
        Assert.Equal(stored ?? 0, _harness.Settings.Saved.GetValueOrDefault(key));
    }

    [Fact]
    public void The_coin_gift_adds_to_the_balance_and_raises_the_coin_event()
    {
        Profile.SetCoins(250);
        var raised = 0;
        Profile.CoinsUpdated += (_, _) => raised++;

        // 250 + 3000 = 3250, with one event although a count and the balance both change.
        Profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);

        Assert.Equal(3250, Profile.Coins);
        Assert.Equal(1, raised);
        Assert.Equal(1, Profile.ChallengeCounts["coins_offer"]);
    }

    [Fact]
    public void Copying_the_profile_into_the_store_writes_every_hat_and_only_known_count_keys()
    {
        // The store says the crown is owned and worn while the profile does not, so the copy must
        // overwrite both flags with 0.
        _harness.Settings.SetInt("hat_crown_collected", 1);
        _harness.Settings.SetInt("hat_crown_equipped", 1);
        _harness.Settings.SetInt("challenge_infected", 30);
        _harness.Settings.SetInt("consent_given", 1);
        Profile.SetCoins(820);
        _harness.Hat("cap").Collected = true;
        _harness.Hat("bow").Collected = true;
        _harness.Hat("bow").Equipped = true;
        Profile.SetChallengeCountWithoutPersisting("World_3_Level_15", 2);
        // Neither this key nor coins_total is a known count key, so the copy skips both map
        // entries: consent stays 1 and the coins stay 820.
        Profile.SetChallengeCountWithoutPersisting("consent_given", 0);
        Profile.SetChallengeCountWithoutPersisting("coins_total", 999999);

        Profile.SaveOnlineProfileLocally();

        var saved = _harness.Settings.Saved;
        Assert.Equal(1, _harness.Settings.SaveCount);
        Assert.Equal(820, saved["coins_total"]);
        Assert.Equal(1, saved["profileExists"]);
        Assert.Equal(2, saved["World_3_Level_15"]);
        // This count is in the store but not in the map, and the copy leaves it alone instead of
        // writing 0.
        Assert.Equal(30, saved["challenge_infected"]);
        Assert.Equal(1, saved["consent_given"]);
        Assert.Equal((1, 0), (saved["hat_cap_collected"], saved["hat_cap_equipped"]));
        Assert.Equal((1, 1), (saved["hat_bow_collected"], saved["hat_bow_equipped"]));
        Assert.Equal((0, 0), (saved["hat_crown_collected"], saved["hat_crown_equipped"]));
        Assert.All(HatNames.All, name => Assert.True(saved.ContainsKey("hat_" + name + "_equipped")));
    }

    [Fact]
    public void The_known_count_keys_are_the_challenges_the_levels_and_the_gift()
    {
        var keys = ProfileKeys.CountKeys;
        Assert.Equal(4 + 45 + 1, keys.Count);
        Assert.Contains("challenge_arrowhead", keys);
        Assert.Contains("World_1_Level_1", keys);
        Assert.Contains("World_3_Level_15", keys);
        Assert.Contains("coins_offer", keys);
        Assert.DoesNotContain("coins_total", keys);
        Assert.DoesNotContain("challenge_unknonw", keys);
    }
}
