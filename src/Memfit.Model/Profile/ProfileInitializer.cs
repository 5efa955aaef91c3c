using System.Collections;
using System.Text.Json;
using Memfit.Model.GameSettings;
using Memfit.Platform.Services;

namespace Memfit.Model.Profile;

/// <summary>
/// The main menu's start-up sign-in and profile loading. Each visit of the main menu runs a new instance: it
/// checks the cloud services, waits for them and for the hat catalogue, signs the local player in to the game
/// services, trades the server authorization code for a credential of the authentication service and loads the
/// cloud profile document, or creates it: from the profile kept on this device when the player has played without
/// signing in, else for a new player with starter hats. Progress made on this device without sign-in is added to an
/// existing document first (<see cref="OfflineProgress"/>). Whenever a step of that road fails,
/// the profile is loaded from the settings store instead, so <see cref="PlayerProfileUpdated"/> always gets a value:
/// true for a newly created profile, false for an existing one.
/// </summary>
public class ProfileInitializer : Component
{
    /// <summary>How many tier-0 hats a new player receives.</summary>
    public const int StarterHatCount = 3;

    /// <summary>Set by the availability check when the cloud services are available; nothing reads it.</summary>
    public object? app;

    /// <summary>The cloud services are ready (database, authentication, analytics); never cleared.</summary>
    public static bool servicesInitialized;

    /// <summary>The player is signed in; with <see cref="servicesInitialized"/> it makes online mode.</summary>
    public static bool userAuthenticated;

    private bool _availabilityAnswered;

    /// <summary>No value until the profile is loaded; then true for a new profile, false for an existing one.</summary>
    public bool? PlayerProfileUpdated { get; private set; }

    /// <summary>The profile to load; the process's profile unless a test gives another.</summary>
    internal PlayerProfile Profile
    {
        get => _profile ?? StaticGameSettings.Profile;
        set => _profile = value;
    }

    private PlayerProfile? _profile;

    protected override void Awake()
    {
        // Our analytics stay off until the cloud services are ready; the engine has no reporting of its own to stop.
        PlatformServices.GameServices.Activate();
    }

    protected override void Start() => StartCoroutine(StartupRoutine());

    internal IEnumerator StartupRoutine()
    {
        InitializeServicesAndStart();
        while (!servicesInitialized)
        {
            if (_availabilityAnswered)
            {
                break;
            }

            yield return null;
        }

        while (Profile.AddOns.Count == 0)
        {
            yield return null;
        }

        if (!servicesInitialized)
        {
            // Without the cloud services there is nothing to sign in to.
            LoadLocalPlayerProfile();
        }
        else
        {
            _ = SignInLocalPlayer();
        }

        PlatformServices.Analytics.LogEvent(AnalyticsEvents.AppOpen);
    }

    /// <summary>Starts the availability check of the cloud services; the answer comes back on the main thread.</summary>
    public void InitializeServicesAndStart() => _ = CheckAvailability();

    /// <summary>Signs in to the authentication service with the credential and loads the cloud profile with the outcome.</summary>
    public void SignInPlayer(AuthCredential credential) => _ = SignInAndLoad(credential);

    /// <summary>The first hat of the catalogue with that name, or null.</summary>
    public PlayerProfile.CollectibleAddOn? FindByName(string name) =>
        Profile.AddOns.FirstOrDefault(addOn => addOn.Name == name);

    /// <summary>Loads the profile from the settings store, creating starter hats for a new local profile.</summary>
    public void LoadLocalPlayerProfile()
    {
        var settings = PlatformServices.Settings;
        var existed = settings.GetInt(ProfileKeys.ProfileExists);
        if (existed == 0)
        {
            foreach (var hat in StarterHats())
            {
                settings.SetInt(ProfileKeys.HatCollected(hat.Name), 1);
                settings.SetInt(ProfileKeys.HatEquipped(hat.Name), 1);
            }
        }

        ReadLocalCoinsAndHats(settings);
        settings.SetInt(ProfileKeys.ProfileExists, 1);
        settings.Save();
        Profile.markDirty();
        PlayerProfileUpdated = existed == 0;
    }

    private void ReadLocalCoinsAndHats(ISettingsStore settings)
    {
        Profile._coins = settings.GetInt(ProfileKeys.CoinsTotal);
        foreach (var addOn in Profile.AddOns)
        {
            addOn.Collected = settings.GetInt(ProfileKeys.HatCollected(addOn.Name)) > 0;
            addOn.Equipped = settings.GetInt(ProfileKeys.HatEquipped(addOn.Name)) > 0;
        }
    }

    // Each answer of the platform arrives through the main-thread queue, and the chain resumes right there
    // (see CompletingThreadAwaiter).
    private async Task CheckAvailability()
    {
        CloudAvailability answer;
        try
        {
            answer = await PlatformServices.Cloud.CheckAvailabilityAsync().OnCompletingThread();
        }
        catch (Exception)
        {
            answer = CloudAvailability.Unavailable;
        }

        if (answer == CloudAvailability.Available)
        {
            app = PlatformServices.Cloud;
            PlatformServices.Analytics.SetCollectionEnabled(true);
            servicesInitialized = true;
        }

        _availabilityAnswered = true;
    }

    private async Task SignInLocalPlayer()
    {
        bool success;
        try
        {
            success = await PlatformServices.GameServices.SignInLocalPlayerAsync().OnCompletingThread();
        }
        catch (Exception)
        {
            success = false;
        }

        userAuthenticated = success;
        if (success)
        {
            _ = RequestCode();
        }
        else
        {
            LoadLocalPlayerProfile();
        }

        PlatformServices.Analytics.LogEvent(AnalyticsEvents.Login);
    }

    private async Task RequestCode()
    {
        try
        {
            var code = await PlatformServices.GameServices.RequestServerAuthCodeAsync(false).OnCompletingThread();
            if (string.IsNullOrEmpty(code))
            {
                FallBackToLocal();
                return;
            }

            var credential = PlatformServices.Authentication.GetGameServicesCredential(code);
            SignInPlayer(credential);
        }
        catch (Exception)
        {
            // No code, or no credential from it (an application error of the authentication service or any other).
            FallBackToLocal();
        }
    }

    private async Task SignInAndLoad(AuthCredential credential)
    {
        SignInResult result;
        try
        {
            result = await PlatformServices.Authentication.SignInWithCredentialAsync(credential).OnCompletingThread();
        }
        catch (Exception)
        {
            result = new SignInResult(SignInOutcome.Failed, null);
        }

        if (result.Outcome != SignInOutcome.SignedIn || result.User is null)
        {
            FallBackToLocal();
            return;
        }

        try
        {
            await LoadCloudProfile(result.User.UserId).OnCompletingThread();
        }
        catch (UnfitDocumentException e)
        {
            // Nothing else would tell the player that every start now keeps the profile on this device only.
            Console.Error.WriteLine($"warning: profile document {e.Message}; it is left as it is and the profile on this device is used");
            FallBackToLocal();
        }
        catch (Exception)
        {
            // A failed read, a document that does not fit, or a failed creation: the local profile is used and the
            // writers take the settings route until the next sign-in.
            FallBackToLocal();
        }
    }

    private async Task LoadCloudProfile(string userId)
    {
        var database = PlatformServices.CloudDatabase;
        var snapshot = await database.GetDocumentAsync(ProfileWriters.Collection, userId).OnCompletingThread();
        bool created;
        if (snapshot.Exists)
        {
            var (data, mark, spentMark) = Fitting(snapshot);

            // What this device holds that the document lacks goes into the document before the document is loaded;
            // should the write fail, the device keeps it and the local profile is used.
            var settings = PlatformServices.Settings;
            var progress = OfflineProgress.AddTo(data, mark, spentMark, settings, Profile.AddOns);
            if (progress.Count > 0)
            {
                // The device's coin counts are on disk before the document holds them.
                settings.Save();
                await database.SetDocumentAsync(ProfileWriters.Collection, userId, progress, SetMode.MergeAll).OnCompletingThread();
            }

            Profile._coins = data.Coins;
            if (data.ChallengeCounts is not null)
            {
                foreach (var (key, count) in data.ChallengeCounts)
                {
                    if (ProfileKeys.IsCountKey(key))
                    {
                        Profile.SetChallengeCountWithoutPersisting(key, count);
                    }
                }
            }

            // Fitting has checked both lists.
            foreach (var name in data.PurchasedAddOns!)
            {
                var hat = FindByName(name);
                if (hat is not null)
                {
                    hat.Collected = true;
                    if (data.EquippedAddOns!.Contains(name))
                    {
                        hat.Equipped = true;
                    }
                }

                Profile.markDirty();
            }

            created = false;
        }
        else if (PlatformServices.Settings.GetInt(ProfileKeys.ProfileExists) != 0)
        {
            await CreateCloudProfileFromLocal(database, userId).OnCompletingThread();
            created = false;
        }
        else
        {
            var data = new PlayerData { Coins = 0, PurchasedAddOns = [], EquippedAddOns = [], ChallengeCounts = [] };
            var starters = StarterHats();
            foreach (var hat in starters)
            {
                hat.Collected = true;
                hat.Equipped = true;
                data.PurchasedAddOns.Add(hat.Name);
                data.EquippedAddOns.Add(hat.Name);
            }

            Profile.markDirty();
            OfflineProgress.StartCounting(PlatformServices.Settings);
            await database.SetDocumentAsync(ProfileWriters.Collection, userId, data, SetMode.Overwrite).OnCompletingThread();
            created = true;
        }

        PlayerProfileUpdated = created;
        Profile.SaveOnlineProfileLocally();
    }

    /// <summary>The stored document as a profile with its coin marks; throws <see cref="UnfitDocumentException"/> when it is none.</summary>
    private static (PlayerData Data, int Mark, int SpentMark) Fitting(CloudDocumentSnapshot snapshot)
    {
        var name = $"{snapshot.Collection}/{snapshot.Id}";
        PlayerData data;
        try
        {
            data = snapshot.ConvertTo<PlayerData>();
        }
        catch (CloudDatabaseException e)
        {
            var what = e.InnerException is JsonException { Path: { Length: > 2 } path }
                ? $"its field {path[2..]} is of another kind"
                : "it cannot be read as a profile";
            throw new UnfitDocumentException($"{name}: {what}", e);
        }

        if (data.PurchasedAddOns is null || data.EquippedAddOns is null)
        {
            throw new UnfitDocumentException($"{name}: it lacks its hat lists");
        }

        return (data, Mark(OfflineProgress.CoinsMarkField), Mark(OfflineProgress.SpentMarkField));

        int Mark(string field)
        {
            try
            {
                return snapshot.GetValue<int>(field);
            }
            catch (CloudDatabaseException e)
            {
                throw new UnfitDocumentException($"{name}: its field {field} is not a 32-bit whole number", e);
            }
        }
    }

    /// <summary>
    /// The first sign-in of a player who has played without it: the new document starts from the profile kept on
    /// this device (balance, hats, counts), so nothing earned there is lost, and the player is a returning one.
    /// </summary>
    private async Task CreateCloudProfileFromLocal(ICloudDocumentDatabase database, string userId)
    {
        var settings = PlatformServices.Settings;
        ReadLocalCoinsAndHats(settings);
        Profile.markDirty();
        var counts = ProfileKeys.CountKeys
            .Where(settings.HasKey)
            .Order(StringComparer.Ordinal)
            .ToDictionary(key => key, settings.GetInt, StringComparer.Ordinal);
        var data = new PlayerData
        {
            Coins = Profile._coins,
            PurchasedAddOns = Profile.AddOns.Where(addOn => addOn.Collected).Select(addOn => addOn.Name).ToList(),
            EquippedAddOns = Profile.AddOns.Where(addOn => addOn.Equipped).Select(addOn => addOn.Name).ToList(),
            ChallengeCounts = counts,
        };

        // The new document holds the whole balance; the device counts from there, and says so before the document does.
        OfflineProgress.StartCounting(settings);
        settings.Save();
        await database.SetDocumentAsync(ProfileWriters.Collection, userId, data, SetMode.Overwrite).OnCompletingThread();
        foreach (var (key, count) in counts)
        {
            Profile.SetChallengeCountWithoutPersisting(key, count);
        }
    }

    private void FallBackToLocal()
    {
        userAuthenticated = false;
        LoadLocalPlayerProfile();
    }

    /// <summary>Up to three tier-0 hats: each gets a random key in [0, 100), the lowest keys win, ties keep catalogue order.</summary>
    private List<PlayerProfile.CollectibleAddOn> StarterHats() =>
        Profile.AddOns
            .Where(addOn => addOn.Tier == 0)
            .Select(addOn => (AddOn: addOn, Key: GameRandom.Range(0, 100)))
            .ToList()
            .OrderBy(entry => entry.Key)
            .Take(StarterHatCount)
            .Select(entry => entry.AddOn)
            .ToList();
}

/// <summary>A stored profile document that cannot be read as a profile.</summary>
internal sealed class UnfitDocumentException : Exception
{
    public UnfitDocumentException()
    {
    }

    public UnfitDocumentException(string message)
        : base(message)
    {
    }

    public UnfitDocumentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
