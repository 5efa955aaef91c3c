/*
 * Runs the profile initializer in a headless main-menu scene and checks which profile it arrives
 * at after a sign-in, a failure or a repeated visit. Visit loads the scene, whose builder makes a
 * new initializer over the harness profile, and Load steps frames until PlayerProfileUpdated has a
 * value: true for a new player, false when existing data was found. Failures and stored data must
 * be set up before Visit, because loading the scene can already start the chain. Player records
 * describe the expected state, so that the profile, the store and the document can be compared in
 * the same form.
 */
using System.Text.Json.Nodes;
using Memfit.Model.Profile;
using Memfit.Model.Tests.TestSupport;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Services;

namespace Memfit.Model.Tests.Profile;

public sealed class ProfileInitializerTests : IDisposable
{
    // Keys for cap, beanie, bow, flower, headphones, propeller: the lowest three are headphones, then beanie and
    // flower on a tie, in catalogue order.
    private static readonly int[] StarterKeys = [50, 10, 90, 10, 5, 70];
    /// <summary>
    /// Sorted by name to match Owned and Worn. The document lists the same hats in the order of
    /// their keys, headphones first.
    /// </summary>
    private static readonly string[] Starters = ["beanie", "flower", "headphones"];

    private readonly ProfileHarness _harness = new();
    private readonly HeadlessHost _host;
    private readonly ScriptedRandom _random = new(StarterKeys);

    public ProfileInitializerTests()
    {
        // The host runs on the harness's queue, so stepping a frame also delivers the answers the
        // service doubles have posted.
        _host = new HeadlessHost(queue: _harness.Queue);
        // The builder runs at each load and reads the harness profile at that moment, so a visit
        // after Restart works on the new profile.
        SceneManager.RegisterScene("Main Menu", _ =>
        {
            _initializer = new GameObject("profile initializer").AddComponent<ProfileInitializer>();
            _initializer.Profile = _harness.Profile;
        });
        // Set after the harness exists, because its constructor resets the process state, which
        // includes the random source.
        GameRandom.Source = _random;
    }

    /// <summary>
    /// Null until the scene builder first runs. Each visit replaces it.
    /// </summary>
    private ProfileInitializer? _initializer;

    public void Dispose()
    {
        // The host goes first, as it runs on the harness's queue.
        _host.Dispose();
        _harness.Dispose();
    }

    /// <summary>Loads the main-menu scene, which holds a new initializer.</summary>
    private ProfileInitializer Visit()
    {
        _host.LoadSceneNow("Main Menu");
        return _initializer!;
    }

    /// <summary>
    /// Steps only as many frames as needed, and none if the result is already there. The limit of
    /// 30 turns a chain that never ends into a failed assertion. Returns whether the player is new.
    /// </summary>
    private bool Load(ProfileInitializer initializer)
    {
        for (var frame = 0; frame < 30 && !initializer.PlayerProfileUpdated.HasValue; frame++)
        {
            _host.StepFrames(1);
        }

        Assert.True(initializer.PlayerProfileUpdated.HasValue, "the profile never arrived");
        return initializer.PlayerProfileUpdated.Value;
    }

    private List<string> Worn() => _harness.Profile.GetEquippedAddOns().Select(hat => hat.Name).Order().ToList();

    private List<string> Owned() => _harness.Profile.AddOns.Where(hat => hat.Collected).Select(hat => hat.Name).Order().ToList();

    /// <summary>
    /// Swaps in a new profile and the saved settings but keeps the host, so Visit must follow to
    /// get an initializer that uses them.
    /// </summary>
    private void Restart() => _harness.Restart();

    [Fact]
    public void A_first_start_without_sign_in_creates_starter_hats_locally_and_the_next_start_loads_them()
    {
        // With sign-in refused the chain ends at the local profile. No local profile exists yet,
        // so one is created and the result is true.
        _harness.Games.AcceptSignIn = false;
        Assert.True(Load(Visit()));

        Assert.Equal(Starters, Owned());
        Assert.Equal(Starters, Worn());
        Assert.Equal(0, _harness.Profile.Coins);
        Assert.Equal(1, _harness.Settings.Saved["profileExists"]);
        Assert.False(ProfileInitializer.userAuthenticated);
        // Both events are logged although sign-in was refused. Sorting leaves their order
        // unchecked.
        Assert.Equal(["app_open", "login"], _harness.Analytics.Events.Select(e => e.Name).Order());
        // Six draws between the bounds 0 and 100, one for each entry of StarterKeys.
        Assert.Equal(6, _random.IntDraws.Count(draw => draw is (0, 100, _)));

        Restart();
        _harness.Games.AcceptSignIn = false;
        // The stored profileExists flag makes this a returning player, so the result is false and
        // the hats come from the store.
        Assert.False(Load(Visit()));
        Assert.Equal(Starters, Owned());
        Assert.Equal(Starters, Worn());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_catalogue_with_two_tier_zero_hats_gives_both_as_starter_hats(bool cloud)
    {
        // Only two hats are in the first tier, fewer than the three that are normally given.
        var profile = new PlayerProfile();
        SpriteCollections.Fill(profile, [ProfileHarness.HatSprite("cap"), ProfileHarness.HatSprite("bow")], [ProfileHarness.HatSprite("crown")], []);
        _harness.Games.AcceptSignIn = cloud;
        var initializer = Visit();
        // Replacing the profile here is early enough, because a first visit is still waiting for
        // the availability answer.
        initializer.Profile = profile;

        Assert.True(Load(initializer));
        Assert.Equal(["bow", "cap"], profile.AddOns.Where(hat => hat.Collected && hat.Equipped).Select(hat => hat.Name).Order());
        // The crown is in the second tier and must not be used to fill the empty third place.
        Assert.False(profile.AddOns.Single(hat => hat.Name == "crown").Collected);
    }

    [Fact]
    public void A_new_cloud_player_gets_a_document_with_the_starter_hats_and_a_copy_in_the_store()
    {
        _harness.Profile.SetCoins(0);
        Assert.True(Load(Visit()));

        // The lists follow the drawn keys: headphones with 5, then beanie and flower with 10 each,
        // the tie settled by catalogue order.
        var expected = """
            {"Coins":0,"PurchasedAddOns":["headphones","beanie","flower"],
             "EquippedAddOns":["headphones","beanie","flower"],"ChallengeCounts":{}}
            """;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), _harness.Document), _harness.Document?.ToJsonString());
        // Single also asserts that creating the document takes exactly one write.
        Assert.Equal(SetMode.Overwrite, _harness.Database.Operations.Single(operation => operation.IsWrite).Mode);
        Assert.True(ProfileInitializer.userAuthenticated && ProfileInitializer.servicesInitialized);
        Assert.Equal(Starters, Worn());
        Assert.Equal(1, _harness.Settings.Saved["profileExists"]);
        Assert.Equal(1, _harness.Settings.Saved["hat_beanie_equipped"]);
        // The copy in the store writes a 0 for hats the player lacks, so the key exists.
        Assert.Equal(0, _harness.Settings.Saved["hat_cap_collected"]);
        Assert.Equal("code-1", Assert.Single(_harness.Auth.CredentialCodes));
    }

    [Fact]
    public void A_returning_cloud_player_loads_the_document_over_the_profile_and_ignores_what_it_does_not_know()
    {
        // The document mixes valid data with entries to skip: a hat missing from the catalogue, a
        // worn bow that was not purchased, and count keys that are not known ones.
        _harness.PutDocument("""
            {"Coins":750,
             "PurchasedAddOns":["crown","cap","ghost"],
             "EquippedAddOns":["crown","bow","ghost"],
             "ChallengeCounts":{"challenge_infected":12,"World_1_Level_3":2,"coins_total":99999,"consent_given":0,"bogus":5}}
            """);
        _harness.Settings.SetInt("consent_given", 1);
        // The document lacks this count, so the 8 must survive the load, while the 3 set next
        // gives way to the document's 12.
        _harness.Profile.SetChallengeCountWithoutPersisting("challenge_unstable", 8);
        _harness.Profile.SetChallengeCountWithoutPersisting("challenge_infected", 3);
        // Owned in memory but absent from the document: loading adds hats and does not take this
        // one away.
        _harness.Hat("viking").Collected = true;
        var coinEvents = 0;
        _harness.Profile.CoinsUpdated += (_, _) => coinEvents++;

        Assert.False(Load(Visit()));

        Assert.Equal(750, _harness.Profile.Coins);
        // Loading sets the balance without raising the coin event.
        Assert.Equal(0, coinEvents);
        Assert.Equal(
            new Dictionary<string, int> { ["challenge_unstable"] = 8, ["challenge_infected"] = 12, ["World_1_Level_3"] = 2 }.OrderBy(e => e.Key),
            _harness.Profile.ChallengeCounts.OrderBy(e => e.Key));
        Assert.Equal(["cap", "crown", "viking"], Owned());
        // The bow is listed as worn but not as purchased, so it is not put on.
        Assert.Equal(["crown"], Worn());
        // No random draws means no starter hats were picked for a player who already has a
        // document.
        Assert.Empty(_random.IntDraws);

        var saved = _harness.Settings.Saved;
        // The coins come from the Coins field. The 99999 under the same key in the counts did not
        // reach the store.
        Assert.Equal(750, saved["coins_total"]);
        Assert.Equal(1, saved["consent_given"]);
        Assert.Equal(12, saved["challenge_infected"]);
        Assert.False(saved.ContainsKey("bogus"));
        Assert.Equal((1, 0), (saved["hat_cap_collected"], saved["hat_cap_equipped"]));
        Assert.Equal(0, saved["hat_bow_equipped"]);
    }

    /// <summary>
    /// The points at which the chain can break, roughly in the order it reaches them: services,
    /// game sign-in, server code, credential, cloud sign-in, document.
    /// </summary>
    public enum Road
    {
        ServicesUnavailable,
        SignInRefused,
        NoServerCode,
        CredentialApplicationError,
        CredentialOtherError,
        SignInCancelled,
        SignInFailed,
        DocumentReadFails,
        DocumentCreationFails,
        DocumentUpdateFails,
        DocumentWithoutHatLists,
        DocumentOfWrongTypes,
    }

    /// <summary>
    /// Prepares one failure in the doubles and must run before the visit. A Fault function returns
    /// the exception an operation should fail with, or null to let it through.
    /// </summary>
    private void Break(Road road)
    {
        var failure = new CloudDatabaseException("down");
        switch (road)
        {
            case Road.ServicesUnavailable: _harness.Cloud.Answer = CloudAvailability.Unavailable; break;
            case Road.SignInRefused: _harness.Games.AcceptSignIn = false; break;
            case Road.NoServerCode: _harness.Games.ServerAuthCode = null; break;
            case Road.CredentialApplicationError: _harness.Auth.CredentialError = new AuthenticationException("bad code"); break;
            case Road.CredentialOtherError: _harness.Auth.CredentialError = new InvalidOperationException("broken"); break;
            case Road.SignInCancelled: _harness.Auth.Outcome = SignInOutcome.Cancelled; break;
            case Road.SignInFailed: _harness.Auth.Outcome = SignInOutcome.Failed; break;
            case Road.DocumentReadFails: _harness.Database.Fault = operation => operation.IsWrite ? null : failure; break;
            // No document was put here, so the initializer has to create one, and that write
            // fails.
            case Road.DocumentCreationFails: _harness.Database.Fault = operation => operation.IsWrite ? failure : null; break;
            case Road.DocumentUpdateFails:
                // A document must exist for the write to be an update. The local 340 coins give
                // the initializer something to add to it.
                _harness.PutDocument(DocumentJson(Cloud));
                _harness.Database.Fault = operation => operation.IsWrite ? failure : null;
                break;
            case Road.DocumentWithoutHatLists: _harness.PutDocument("""{"Coins":10,"ChallengeCounts":{}}"""); break;
            // Coins holds text, so the document is present and has its hat lists but cannot be
            // read as a profile.
            default: _harness.PutDocument("""{"Coins":"ten","PurchasedAddOns":[],"EquippedAddOns":[]}"""); break;
        }
    }

    [Theory]
    [InlineData(Road.ServicesUnavailable)]
    [InlineData(Road.SignInRefused)]
    [InlineData(Road.NoServerCode)]
    [InlineData(Road.CredentialApplicationError)]
    [InlineData(Road.CredentialOtherError)]
    [InlineData(Road.SignInCancelled)]
    [InlineData(Road.SignInFailed)]
    [InlineData(Road.DocumentReadFails)]
    [InlineData(Road.DocumentCreationFails)]
    [InlineData(Road.DocumentUpdateFails)]
    [InlineData(Road.DocumentWithoutHatLists)]
    [InlineData(Road.DocumentOfWrongTypes)]
    public void Every_failure_on_the_road_falls_back_to_the_local_profile_and_later_writes_go_to_the_store(Road road)
    {
        // An existing local profile, so that falling back shows as 340 coins and one hat instead
        // of a new player's starter hats.
        _harness.Settings.SetInt("profileExists", 1);
        _harness.Settings.SetInt("coins_total", 340);
        _harness.Settings.SetInt("hat_pirate_collected", 1);
        Break(road);

        Assert.False(Load(Visit()));

        // The flag must be false even on roads where the sign-in itself succeeded, such as a
        // failed document read, because it decides where later changes are written.
        Assert.False(ProfileInitializer.userAuthenticated);
        Assert.Equal(340, _harness.Profile.Coins);
        Assert.Equal(["pirate"], Owned());
        // Counted before the change below, since the roads that fail on a write may already have
        // recorded one.
        var writes = _harness.Database.Operations.Count(operation => operation.IsWrite);
        // The value must differ from 340, or the setter would do nothing and the save could not be
        // observed.
        _harness.Profile.Coins = 345;
        _harness.Settle();
        Assert.Equal(345, _harness.Settings.Saved["coins_total"]);
        Assert.Equal(writes, _harness.Database.Operations.Count(operation => operation.IsWrite));
        if (road == Road.ServicesUnavailable)
        {
            // Without services the chain stops before the game sign-in is even tried.
            Assert.Equal(0, _harness.Games.SignInCount);
            Assert.False(_harness.Analytics.CollectionEnabled);
        }
    }

    [Fact]
    public void A_later_visit_does_not_wait_for_the_services_and_runs_the_whole_chain_again()
    {
        // The first visit waits for the availability answer, which comes with the next frame.
        var first = Visit();
        // Still 0 right after the load, unlike the second visit below.
        Assert.Equal(0, _harness.Games.SignInCount);
        Assert.True(Load(first));
        Assert.Equal(1, _harness.Cloud.CheckCount);

        var second = Visit();
        // Already 2 before any frame is stepped: servicesInitialized is static and still set from
        // the first visit, so the sign-in starts during the load.
        Assert.Equal(2, _harness.Games.SignInCount);
        // The document made by the first visit is found, so the player is no longer new.
        Assert.False(Load(second));
        Assert.Equal(2, _harness.Auth.SignInCount);
        // The availability is asked for again, although this visit did not wait for the answer.
        Assert.Equal(2, _harness.Cloud.CheckCount);
        Assert.Equal(Starters, Worn());
    }

    [Fact]
    public void The_sign_in_waits_for_the_hat_catalogue()
    {
        var profile = new PlayerProfile();
        var initializer = Visit();
        initializer.Profile = profile;
        // Ten frames are more than the availability answer needs, so the empty catalogue is what
        // holds the sign-in back.
        _host.StepFrames(10);
        Assert.Equal(0, _harness.Games.SignInCount);
        Assert.Null(initializer.PlayerProfileUpdated);

        // The first tier alone is enough to release the chain.
        SpriteCollections.Fill(profile, HatNames.Set1.Select(ProfileHarness.HatSprite), [], []);
        Assert.True(Load(initializer));
        Assert.Equal(Starters, profile.GetEquippedAddOns().Select(hat => hat.Name).Order());
    }

    /// <summary>What a player has: balance, owned and worn hats (sorted) and the non-zero counts.</summary>
    public sealed record Player(int Coins, string[] Owned, string[] Worn, Dictionary<string, int> Counts)
    {
        /// <summary>
        /// A record would print its arrays and dictionary as type names, which would make the
        /// failure messages of AssertSame useless.
        /// </summary>
        public override string ToString() =>
            $"{Coins} owned [{string.Join(",", Owned)}] worn [{string.Join(",", Worn)}] {{{string.Join(",", Counts.OrderBy(e => e.Key).Select(e => $"{e.Key}={e.Value}"))}}}";
    }

    /// <summary>
    /// The counts InProfile and InStore look at. A count under a key outside this list would go
    /// unnoticed there, while InDocument reads the whole map.
    /// </summary>
    private static readonly string[] CountKeysInPlay = ["challenge_infected", "challenge_unstable", "World_1_Level_2", "coins_offer"];

    private static readonly Player Starter = new(0, Starters, Starters, []);
    /// <summary>
    /// Local and Cloud stand before LocalAddedToCloud because static fields are initialized in
    /// textual order and that one reads both: 750 + 1234 = 1984 coins.
    /// </summary>
    private static readonly Player Local = new(
        1234, ["cap", "crown"], ["crown"], new() { ["challenge_infected"] = 30, ["World_1_Level_2"] = 2, ["coins_offer"] = 1 });
    private static readonly Player Cloud = new(750, ["viking"], ["viking"], new() { ["challenge_unstable"] = 12 });

    // The device's progress is added to the document: its balance (all of it, as it has never been signed in),
    // the hats it bought, worn as on the device, and every count where it is higher.
    private static readonly Player LocalAddedToCloud = new(
        Cloud.Coins + Local.Coins, ["cap", "crown", "viking"], ["crown", "viking"], new(Local.Counts) { ["challenge_unstable"] = 12 });

    /// <summary>
    /// Writes only the hats and counts the player has. Missing keys read as 0, so the store then
    /// looks like one filled by playing offline.
    /// </summary>
    private void StoreLocalProfile(Player player)
    {
        var settings = _harness.Settings;
        settings.SetInt("profileExists", 1);
        settings.SetInt("coins_total", player.Coins);
        foreach (var hat in player.Owned)
        {
            settings.SetInt($"hat_{hat}_collected", 1);
        }

        foreach (var hat in player.Worn)
        {
            settings.SetInt($"hat_{hat}_equipped", 1);
        }

        foreach (var (key, count) in player.Counts)
        {
            settings.SetInt(key, count);
        }

        settings.Save();
    }

    /// <summary>
    /// Builds the document as the cloud would hold it. Names and counts are cast because the JSON
    /// array and object constructors take nodes.
    /// </summary>
    private static string DocumentJson(Player player) =>
        new JsonObject
        {
            ["Coins"] = player.Coins,
            ["PurchasedAddOns"] = new JsonArray([.. player.Owned.Select(name => (JsonNode)name)]),
            ["EquippedAddOns"] = new JsonArray([.. player.Worn.Select(name => (JsonNode)name)]),
            ["ChallengeCounts"] = new JsonObject(player.Counts.Select(e => KeyValuePair.Create(e.Key, (JsonNode?)e.Value))),
        }.ToJsonString();

    /// <summary>
    /// Reads counts with the call that does not initialize them, so that looking at the profile
    /// cannot add entries to the document. Zero counts are dropped, as in Player.
    /// </summary>
    private Player InProfile() => new(
        _harness.Profile.Coins,
        [.. Owned()],
        [.. Worn()],
        CountKeysInPlay.Select(key => (key, count: _harness.Profile.ChallengeCountWithoutInitializing(key)))
            .Where(e => e.count != 0).ToDictionary(e => e.key, e => e.count));

    /// <summary>
    /// Reads Saved, so only values that went through a save are seen. A missing key counts as 0.
    /// </summary>
    private Player InStore()
    {
        var saved = _harness.Settings.Saved;
        int Get(string key) => saved.GetValueOrDefault(key);
        return new(
            Get("coins_total"),
            [.. HatNames.All.Where(hat => Get($"hat_{hat}_collected") > 0).Order()],
            [.. HatNames.All.Where(hat => Get($"hat_{hat}_equipped") > 0).Order()],
            CountKeysInPlay.Where(key => Get(key) != 0).ToDictionary(key => key, Get));
    }

    private Player? InDocument()
    {
        // No document is a valid outcome, expected where sign-in was refused and none existed
        // before.
        if (_harness.Document is not { } document)
        {
            return null;
        }

        static string[] Names(JsonNode? list) => [.. list!.AsArray().Select(name => (string)name!).Order()];
        // Zero counts are not filtered here, so an unexpected 0 entry in the document makes the
        // comparison fail.
        return new(
            (int)document["Coins"]!,
            Names(document["PurchasedAddOns"]),
            Names(document["EquippedAddOns"]),
            document["ChallengeCounts"]!.AsObject().ToDictionary(e => e.Key, e => (int)e.Value!));
    }

    /// <summary>
    /// Compares member by member, because record equality would compare the arrays and dictionaries
    /// by reference. The name arrays must be sorted already. A null expectation demands that
    /// nothing is there.
    /// </summary>
    private static void AssertSame(Player? expected, Player? actual, string where)
    {
        Assert.True(
            expected is null ? actual is null
                : actual is not null && expected.Coins == actual.Coins && expected.Owned.SequenceEqual(actual.Owned)
                  && expected.Worn.SequenceEqual(actual.Worn) && expected.Counts.OrderBy(e => e.Key).SequenceEqual(actual.Counts.OrderBy(e => e.Key)),
            $"{where}: expected {expected?.ToString() ?? "none"}, found {actual?.ToString() ?? "none"}");
    }

    /// <summary>
    /// Players are given by name and turned back into records by Named. In the last row, for
    /// example, refused sign-in leaves the document at Cloud while profile and store stay at Local.
    /// </summary>
    public static TheoryData<bool, bool, bool, string, string?, string, bool> LocalAndCloudProfiles => new()
    {
        // local profile, cloud document, sign-in accepted -> profile and store, document, new player
        { false, false, true, nameof(Starter), nameof(Starter), nameof(Starter), true },
        { false, false, false, nameof(Starter), null, nameof(Starter), true },
        { false, true, true, nameof(Cloud), nameof(Cloud), nameof(Cloud), false },
        { false, true, false, nameof(Starter), nameof(Cloud), nameof(Starter), true },
        { true, false, true, nameof(Local), nameof(Local), nameof(Local), false },
        { true, false, false, nameof(Local), null, nameof(Local), false },
        { true, true, true, nameof(LocalAddedToCloud), nameof(LocalAddedToCloud), nameof(LocalAddedToCloud), false },
        { true, true, false, nameof(Local), nameof(Cloud), nameof(Local), false },
    };

    /// <summary>
    /// The last arm stands for LocalAddedToCloud, the one remaining name in the rows.
    /// </summary>
    private static Player? Named(string? name) => name switch
    {
        null => null,
        nameof(Starter) => Starter,
        nameof(Local) => Local,
        nameof(Cloud) => Cloud,
        _ => LocalAddedToCloud,
    };

    [Theory]
    [MemberData(nameof(LocalAndCloudProfiles))]
    public void A_first_sign_in_carries_the_local_profile_into_a_new_document_and_keeps_everything_else(
        bool localProfile, bool cloudDocument, bool signIn, string profile, string? document, string store, bool newPlayer)
    {
        if (localProfile)
        {
            StoreLocalProfile(Local);
        }

        if (cloudDocument)
        {
            _harness.PutDocument(DocumentJson(Cloud));
        }

        _harness.Games.AcceptSignIn = signIn;

        Assert.Equal(newPlayer, Load(Visit()));
        // Load stops as soon as the profile has arrived, so answers may still be queued that
        // affect the document or the store.
        _harness.Settle();

        AssertSame(Named(profile), InProfile(), "profile");
        AssertSame(Named(document), InDocument(), "document");
        AssertSame(Named(store), InStore(), "store");
        Assert.Equal(1, _harness.Settings.Saved["profileExists"]);
        // Only here is a new document made from local data: no starter hats are drawn, and one
        // overwriting write carries everything.
        if (localProfile && !cloudDocument && signIn)
        {
            Assert.Empty(_random.IntDraws);
            Assert.Equal(SetMode.Overwrite, _harness.Database.Operations.Single(operation => operation.IsWrite).Mode);
            // Looks at the map itself, because InProfile would also find a count that is only in
            // the store.
            Assert.Equal(Local.Counts.OrderBy(e => e.Key), _harness.Profile.ChallengeCounts.OrderBy(e => e.Key));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_best_of_30_earned_without_sign_in_survives_the_first_signed_in_game_and_a_later_start_without_it(bool cloudDocument)
    {
        // Only the counts are replaced. The coins and hats stay those of Local.
        StoreLocalProfile(Local with { Counts = new() { ["challenge_infected"] = 30 } });
        if (cloudDocument)
        {
            _harness.PutDocument(DocumentJson(Cloud));
        }

        Assert.False(Load(Visit()));
        Assert.True(ProfileInitializer.userAuthenticated);

        // The game over of a challenge reads the best it has to beat.
        Assert.Equal(30, _harness.Profile.ChallengeCount("challenge_infected"));
        // Reading a count the map lacks would start a write, so the queue is emptied before
        // checking that the document holds 30 and not a 0.
        _harness.Settle();
        Assert.Equal(30, (int)_harness.Document!["ChallengeCounts"]!["challenge_infected"]!);
        Assert.Equal(30, _harness.Settings.Saved["challenge_infected"]);

        // The new profile starts with an empty map and no sign-in, so the 30 at the end has to
        // come from the saved settings.
        Restart();
        _harness.Games.AcceptSignIn = false;
        Assert.False(Load(Visit()));
        Assert.Equal(30, _harness.Profile.ChallengeCount("challenge_infected"));
    }
}
