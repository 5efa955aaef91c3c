using System.Text.Json.Nodes;
using Memfit.Model.Tests.TestSupport;
using Memfit.Platform;
using Memfit.Platform.Services;

namespace Memfit.Model.Tests.Profile;

public sealed class ProfileInitializerTests : IDisposable
{
    // Keys for cap, beanie, bow, flower, headphones, propeller: the lowest three are headphones, then beanie and
    // flower on a tie, in catalogue order.
    private static readonly int[] StarterKeys = [50, 10, 90, 10, 5, 70];
    private static readonly string[] Starters = ["beanie", "flower", "headphones"];

    private readonly ProfileHarness _harness = new();
    private readonly HeadlessHost _host;
    private readonly ScriptedRandom _random = new(StarterKeys);

    public ProfileInitializerTests()
    {
        _host = new HeadlessHost(queue: _harness.Queue);
        SceneManager.RegisterScene("Main Menu", _ =>
        {
            _initializer = new GameObject("profile initializer").AddComponent<ProfileInitializer>();
            _initializer.Profile = _harness.Profile;
        });
        GameRandom.Source = _random;
    }

    private ProfileInitializer? _initializer;

    public void Dispose()
    {
        _host.Dispose();
        _harness.Dispose();
    }

    /// <summary>Loads the main-menu scene, which holds a new initializer.</summary>
    private ProfileInitializer Visit()
    {
        _host.LoadSceneNow("Main Menu");
        return _initializer!;
    }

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

    private void Restart() => _harness.Restart();

    [Fact]
    public void A_first_start_without_sign_in_creates_starter_hats_locally_and_the_next_start_loads_them()
    {
        _harness.Games.AcceptSignIn = false;
        Assert.True(Load(Visit()));

        Assert.Equal(Starters, Owned());
        Assert.Equal(Starters, Worn());
        Assert.Equal(0, _harness.Profile.Coins);
        Assert.Equal(1, _harness.Settings.Saved["profileExists"]);
        Assert.False(ProfileInitializer.userAuthenticated);
        Assert.Equal(["app_open", "login"], _harness.Analytics.Events.Select(e => e.Name).Order());
        Assert.Equal(6, _random.IntDraws.Count(draw => draw is (0, 100, _)));

        Restart();
        _harness.Games.AcceptSignIn = false;
        Assert.False(Load(Visit()));
        Assert.Equal(Starters, Owned());
        Assert.Equal(Starters, Worn());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_catalogue_with_two_tier_zero_hats_gives_both_as_starter_hats(bool cloud)
    {
        var profile = new PlayerProfile();
        SpriteCollections.Fill(profile, [ProfileHarness.HatSprite("cap"), ProfileHarness.HatSprite("bow")], [ProfileHarness.HatSprite("crown")], []);
        _harness.Games.AcceptSignIn = cloud;
        var initializer = Visit();
        initializer.Profile = profile;

        Assert.True(Load(initializer));
        Assert.Equal(["bow", "cap"], profile.AddOns.Where(hat => hat.Collected && hat.Equipped).Select(hat => hat.Name).Order());
        Assert.False(profile.AddOns.Single(hat => hat.Name == "crown").Collected);
    }

    [Fact]
    public void A_new_cloud_player_gets_a_document_with_the_starter_hats_and_a_copy_in_the_store()
    {
        _harness.Profile.SetCoins(0);
        Assert.True(Load(Visit()));

        var expected = """
            {"Coins":0,"PurchasedAddOns":["headphones","beanie","flower"],
             "EquippedAddOns":["headphones","beanie","flower"],"ChallengeCounts":{}}
            """;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), _harness.Document), _harness.Document?.ToJsonString());
        Assert.Equal(SetMode.Overwrite, _harness.Database.Operations.Single(operation => operation.IsWrite).Mode);
        Assert.True(ProfileInitializer.userAuthenticated && ProfileInitializer.servicesInitialized);
        Assert.Equal(Starters, Worn());
        Assert.Equal(1, _harness.Settings.Saved["profileExists"]);
        Assert.Equal(1, _harness.Settings.Saved["hat_beanie_equipped"]);
        Assert.Equal(0, _harness.Settings.Saved["hat_cap_collected"]);
        Assert.Equal("code-1", Assert.Single(_harness.Auth.CredentialCodes));
    }

    [Fact]
    public void A_returning_cloud_player_loads_the_document_over_the_profile_and_ignores_what_it_does_not_know()
    {
        _harness.PutDocument("""
            {"Coins":750,
             "PurchasedAddOns":["crown","cap","ghost"],
             "EquippedAddOns":["crown","bow","ghost"],
             "ChallengeCounts":{"challenge_infected":12,"World_1_Level_3":2,"coins_total":99999,"consent_given":0,"bogus":5}}
            """);
        _harness.Settings.SetInt("consent_given", 1);
        _harness.Profile.SetChallengeCountWithoutPersisting("challenge_unstable", 8);
        _harness.Profile.SetChallengeCountWithoutPersisting("challenge_infected", 3);
        _harness.Hat("viking").Collected = true;
        var coinEvents = 0;
        _harness.Profile.CoinsUpdated += (_, _) => coinEvents++;

        Assert.False(Load(Visit()));

        Assert.Equal(750, _harness.Profile.Coins);
        Assert.Equal(0, coinEvents);
        Assert.Equal(
            new Dictionary<string, int> { ["challenge_unstable"] = 8, ["challenge_infected"] = 12, ["World_1_Level_3"] = 2 }.OrderBy(e => e.Key),
            _harness.Profile.ChallengeCounts.OrderBy(e => e.Key));
        Assert.Equal(["cap", "crown", "viking"], Owned());
        Assert.Equal(["crown"], Worn());
        Assert.Empty(_random.IntDraws);

        var saved = _harness.Settings.Saved;
        Assert.Equal(750, saved["coins_total"]);
        Assert.Equal(1, saved["consent_given"]);
        Assert.Equal(12, saved["challenge_infected"]);
        Assert.False(saved.ContainsKey("bogus"));
        Assert.Equal((1, 0), (saved["hat_cap_collected"], saved["hat_cap_equipped"]));
        Assert.Equal(0, saved["hat_bow_equipped"]);
    }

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
        DocumentWithoutHatLists,
        DocumentOfWrongTypes,
    }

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
            case Road.DocumentCreationFails: _harness.Database.Fault = operation => operation.IsWrite ? failure : null; break;
            case Road.DocumentWithoutHatLists: _harness.PutDocument("""{"Coins":10,"ChallengeCounts":{}}"""); break;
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
    [InlineData(Road.DocumentWithoutHatLists)]
    [InlineData(Road.DocumentOfWrongTypes)]
    public void Every_failure_on_the_road_falls_back_to_the_local_profile_and_later_writes_go_to_the_store(Road road)
    {
        _harness.Settings.SetInt("profileExists", 1);
        _harness.Settings.SetInt("coins_total", 340);
        _harness.Settings.SetInt("hat_pirate_collected", 1);
        Break(road);

        Assert.False(Load(Visit()));

        Assert.False(ProfileInitializer.userAuthenticated);
        Assert.Equal(340, _harness.Profile.Coins);
        Assert.Equal(["pirate"], Owned());
        var writes = _harness.Database.Operations.Count(operation => operation.IsWrite);
        _harness.Profile.Coins = 345;
        _harness.Settle();
        Assert.Equal(345, _harness.Settings.Saved["coins_total"]);
        Assert.Equal(writes, _harness.Database.Operations.Count(operation => operation.IsWrite));
        if (road == Road.ServicesUnavailable)
        {
            Assert.Equal(0, _harness.Games.SignInCount);
            Assert.False(_harness.Analytics.CollectionEnabled);
        }
    }

    [Fact]
    public void A_later_visit_does_not_wait_for_the_services_and_runs_the_whole_chain_again()
    {
        // The first visit waits for the availability answer, which comes with the next frame.
        var first = Visit();
        Assert.Equal(0, _harness.Games.SignInCount);
        Assert.True(Load(first));
        Assert.Equal(1, _harness.Cloud.CheckCount);

        var second = Visit();
        Assert.Equal(2, _harness.Games.SignInCount);
        Assert.False(Load(second));
        Assert.Equal(2, _harness.Auth.SignInCount);
        Assert.Equal(2, _harness.Cloud.CheckCount);
        Assert.Equal(Starters, Worn());
    }

    [Fact]
    public void The_sign_in_waits_for_the_hat_catalogue()
    {
        var profile = new PlayerProfile();
        var initializer = Visit();
        initializer.Profile = profile;
        _host.StepFrames(10);
        Assert.Equal(0, _harness.Games.SignInCount);
        Assert.Null(initializer.PlayerProfileUpdated);

        SpriteCollections.Fill(profile, HatNames.Set1.Select(ProfileHarness.HatSprite), [], []);
        Assert.True(Load(initializer));
        Assert.Equal(Starters, profile.GetEquippedAddOns().Select(hat => hat.Name).Order());
    }
}
