using System.Text.Json.Nodes;
using Memfit.Model.Profile;
using Memfit.Platform.Services;
using Memfit.Tests.Shared;

namespace Memfit.Model.Tests.Profile;

/// <summary>
/// A fresh profile over recording doubles of every platform service, all answering through one queue that the
/// test drains frame by frame. Restores the process-wide services, flags and random source when disposed.
/// </summary>
public sealed class ProfileHarness : IDisposable
{
    public const string UserId = "user-1";

    public ProfileHarness(bool catalogue = true, MemorySettingsStore? settings = null)
    {
        ProcessState.Reset();
        Settings = settings ?? new MemorySettingsStore();
        Cloud = new ScriptedCloudServices(CloudAvailability.Available, Queue);
        Database = new MemoryCloudDocumentDatabase(Queue);
        Auth = new ScriptedAuthenticationService(Queue) { UserId = UserId };
        Games = new ScriptedGameServices(Queue) { AcceptSignIn = true };
        Analytics = new RecordingAnalytics();
        PlatformServices.Settings = Settings;
        PlatformServices.Cloud = Cloud;
        PlatformServices.CloudDatabase = Database;
        PlatformServices.Authentication = Auth;
        PlatformServices.GameServices = Games;
        PlatformServices.Analytics = Analytics;
        Profile = NewProfile(catalogue);
    }

    public MainThreadQueue Queue { get; } = new();

    public MemorySettingsStore Settings { get; private set; }

    public ScriptedCloudServices Cloud { get; }

    public MemoryCloudDocumentDatabase Database { get; }

    public ScriptedAuthenticationService Auth { get; }

    public ScriptedGameServices Games { get; }

    public RecordingAnalytics Analytics { get; }

    public PlayerProfile Profile { get; private set; }

    public static Sprite HatSprite(string name) => new(name, new PixelImage(1, 1));

    public static PlayerProfile NewProfile(bool catalogue = true)
    {
        var profile = new PlayerProfile();
        if (catalogue)
        {
            SpriteCollections.Fill(
                profile,
                HatNames.Set1.Select(HatSprite),
                HatNames.Set2.Select(HatSprite),
                HatNames.Set3.Select(HatSprite));
        }

        return profile;
    }

    public PlayerProfile.CollectibleAddOn Hat(string name) => Profile.AddOns.Single(addOn => addOn.Name == name);

    /// <summary>Online mode with a signed-in user.</summary>
    public void GoOnline()
    {
        ProfileInitializer.servicesInitialized = true;
        ProfileInitializer.userAuthenticated = true;
        Auth.CurrentUser = new AuthUser(UserId);
    }

    public void PutDocument(string json) => Database.Put("users", UserId, JsonNode.Parse(json)!.AsObject());

    public JsonObject? Document => Database.Stored("users", UserId);

    /// <summary>Drains until nothing is waiting (bounded, so a loop that keeps posting fails the test).</summary>
    public void Settle()
    {
        for (var i = 0; i < 100 && Queue.PendingCount > 0; i++)
        {
            Queue.Drain();
        }

        Assert.Equal(0, Queue.PendingCount);
    }

    /// <summary>The next start of the game: the saved settings, a new profile, the flags of a new process.</summary>
    public void Restart(bool catalogue = true)
    {
        Settings = Settings.Restart();
        PlatformServices.Settings = Settings;
        Profile = NewProfile(catalogue);
        ProfileInitializer.servicesInitialized = false;
        ProfileInitializer.userAuthenticated = false;
        Auth.CurrentUser = null;
    }

    /// <summary>
    /// The next start after the process died just now: new doubles over what was saved and the stored document; the
    /// answers still queued here are never delivered.
    /// </summary>
    public ProfileHarness AfterCrash()
    {
        var saved = Settings.Restart();
        var document = Document;
        var next = new ProfileHarness(settings: saved);
        if (document is not null)
        {
            next.PutDocument(document.ToJsonString());
        }

        return next;
    }

    public void Dispose() => ProcessState.Reset();
}
