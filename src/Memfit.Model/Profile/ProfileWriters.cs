using System.Runtime.CompilerServices;
using Memfit.Platform.Services;

namespace Memfit.Model.Profile;

/// <summary>
/// What a writer's cloud route writes (merged into the document), and the settings that then hold the same as the
/// document.
/// </summary>
internal sealed record CloudChange(Dictionary<string, object> Fields, IReadOnlyDictionary<string, int> Settings);

/// <summary>
/// Starts the profile writers. Every change is saved in the settings store before the call returns, so that what the
/// player has been shown survives any end of the game; coins are counted there until the document holds them
/// (<see cref="OfflineProgress"/>). In online mode, chosen when a writer starts, the cloud profile document follows:
/// cloud writers of one document run one at a time in the order started, each merging only the fields it changes, so
/// overlapping writers (a coin award with a challenge best, a purchase with an equip) never undo one another; the
/// last of them copies what the document then holds back into the store.
/// </summary>
internal static class ProfileWriters
{
    public const string Collection = "users";

    private static readonly ConditionalWeakTable<ICloudDocumentDatabase, Dictionary<string, WriterChain>> InFlight = new();

    public static bool OnlineMode => ProfileInitializer.servicesInitialized && ProfileInitializer.userAuthenticated;

    /// <param name="writeSettings">the settings route: writes the settings of the fields the cloud route changes</param>
    /// <param name="cloudChange">the cloud route's change, worked out from the document as read</param>
    public static void Start(Action<ISettingsStore> writeSettings, Func<PlayerData, CloudChange> cloudChange)
    {
        var settings = PlatformServices.Settings;
        var online = OnlineMode;
        var user = online ? PlatformServices.Authentication.CurrentUser : null;
        if (online && user is null)
        {
            // Signed in to no one: there is no profile to store the change in.
            return;
        }

        if (user is null)
        {
            Store(settings, writeSettings);
            return;
        }

        // Online the device keeps the change as well; a count only read for the document changes nothing there and
        // costs no save (the level selection asks for 45 of them at once).
        var device = new ChangeRecorder(settings);
        Store(device, writeSettings, onlyIfChanged: true);

        var deviceBalance = settings.GetInt(ProfileKeys.CoinsTotal);
        int? deviceCount = settings.HasKey(OfflineProgress.UnsyncedCoinsKey) ? settings.GetInt(OfflineProgress.UnsyncedCoinsKey) : null;
        int? deviceSpent = settings.HasKey(OfflineProgress.SpentCoinsKey) ? settings.GetInt(OfflineProgress.SpentCoinsKey) : null;
        var database = PlatformServices.CloudDatabase;
        var chains = InFlight.GetOrCreateValue(database);
        if (!chains.TryGetValue(user.UserId, out var chain))
        {
            chain = new WriterChain();
            chains[user.UserId] = chain;
        }

        var ordinal = ++chain.Started;
        chain.Tail = RunAfter(chain.Tail, async () =>
        {
            var snapshot = await database.GetDocumentAsync(Collection, user.UserId).OnCompletingThread();
            if (!snapshot.Exists)
            {
                return;
            }

            var change = cloudChange(snapshot.ConvertTo<PlayerData>());
            if (deviceCount is { } count && change.Fields.TryGetValue(nameof(PlayerData.Coins), out var coins) && coins is int balance)
            {
                // The balance goes with the device's counts it includes, in one transaction.
                change.Fields[OfflineProgress.CoinsMarkField] = OfflineProgress.MarkOf(balance, deviceBalance, count);
                if (deviceSpent is { } spent)
                {
                    change.Fields[OfflineProgress.SpentMarkField] = OfflineProgress.SpentMarkOf(balance, settings, spent);
                }
            }

            await database.SetDocumentAsync(Collection, user.UserId, change.Fields, SetMode.MergeAll).OnCompletingThread();
            if (chain.Started == ordinal && change.Settings.Any(setting => !settings.HasKey(setting.Key) || settings.GetInt(setting.Key) != setting.Value))
            {
                // Only the last writer copies back: an earlier one would put an older balance over a newer one.
                Store(settings, store =>
                {
                    foreach (var (key, value) in change.Settings)
                    {
                        store.SetInt(key, value);
                    }
                });
            }
        });
    }

    // Writes settings and saves them once, counting a change of the balance.
    private static void Store(ISettingsStore settings, Action<ISettingsStore> write, bool onlyIfChanged = false)
    {
        var balanceBefore = settings.GetInt(ProfileKeys.CoinsTotal);
        write(settings);
        if (onlyIfChanged && settings is ChangeRecorder { Changed: false })
        {
            return;
        }

        OfflineProgress.CountCoins(settings, balanceBefore);
        settings.Save();
    }

    private static async Task RunAfter(Task previous, Func<Task> writer)
    {
        await previous.OnCompletingThread();
        try
        {
            await writer().OnCompletingThread();
        }
        catch (Exception)
        {
            // A failed read, conversion or write ends this writer without a retry; the change is in the settings store
            // and reaches the document at the next sign-in, and the writers queued behind it still run.
        }
    }

    /// <summary>The settings store, noting whether a write changed any value.</summary>
    private sealed class ChangeRecorder(ISettingsStore store) : ISettingsStore
    {
        public bool Changed { get; private set; }

        public int GetInt(string key) => store.GetInt(key);

        public bool HasKey(string key) => store.HasKey(key);

        public void SetInt(string key, int value)
        {
            // A key never written reads as 0, so writing 0 there changes nothing either.
            Changed |= store.GetInt(key) != value;
            store.SetInt(key, value);
        }

        public void Save() => store.Save();
    }

    /// <summary>The writers of one document: the last one started, and how many were.</summary>
    private sealed class WriterChain
    {
        public Task Tail { get; set; } = Task.CompletedTask;

        public int Started { get; set; }
    }
}
