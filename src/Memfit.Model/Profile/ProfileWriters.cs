using System.Runtime.CompilerServices;
using Memfit.Platform.Services;

namespace Memfit.Model.Profile;

/// <summary>What a writer's cloud route writes (merged into the document) and how that lands in the settings store.</summary>
internal sealed record CloudChange(Dictionary<string, object> Fields, Action<ISettingsStore> Mirror);

/// <summary>
/// Starts the profile writers. The route is chosen when a writer starts: in online mode the cloud profile document,
/// otherwise the settings store, written and saved within the call.
/// Cloud writers of one document run one at a time in the order started, each merging only the fields it changes,
/// so overlapping writers (a coin award with a challenge best, a purchase with an equip) never undo one another.
/// After a successful cloud write the same fields are mirrored into the settings store and saved, so a later start
/// without sign-in finds what the player last had.
/// </summary>
internal static class ProfileWriters
{
    public const string Collection = "users";

    private static readonly ConditionalWeakTable<ICloudDocumentDatabase, Dictionary<string, Task>> InFlight = new();

    public static bool OnlineMode => ProfileInitializer.servicesInitialized && ProfileInitializer.userAuthenticated;

    /// <param name="writeSettings">the settings route: writes the settings of the fields the cloud route changes</param>
    /// <param name="cloudChange">the cloud route's change, worked out from the document as read</param>
    public static void Start(Action<ISettingsStore> writeSettings, Func<PlayerData, CloudChange> cloudChange)
    {
        var settings = PlatformServices.Settings;
        if (!OnlineMode)
        {
            var balanceBefore = settings.GetInt(ProfileKeys.CoinsTotal);
            writeSettings(settings);
            OfflineProgress.CountCoins(settings, balanceBefore);
            settings.Save();
            return;
        }

        var user = PlatformServices.Authentication.CurrentUser;
        if (user is null)
        {
            return;
        }

        var database = PlatformServices.CloudDatabase;
        var queue = InFlight.GetOrCreateValue(database);
        var previous = queue.GetValueOrDefault(user.UserId) ?? Task.CompletedTask;
        var writer = RunAfter(previous, database, user.UserId, cloudChange, settings);
        if (writer.IsCompleted)
        {
            queue.Remove(user.UserId);
        }
        else
        {
            queue[user.UserId] = writer;
        }
    }

    private static async Task RunAfter(
        Task previous, ICloudDocumentDatabase database, string documentId, Func<PlayerData, CloudChange> cloudChange, ISettingsStore settings)
    {
        await previous.OnCompletingThread();
        try
        {
            var snapshot = await database.GetDocumentAsync(Collection, documentId).OnCompletingThread();
            if (!snapshot.Exists)
            {
                return;
            }

            var change = cloudChange(snapshot.ConvertTo<PlayerData>());
            await database.SetDocumentAsync(Collection, documentId, change.Fields, SetMode.MergeAll).OnCompletingThread();
            change.Mirror(settings);
            settings.Save();
        }
        catch (Exception)
        {
            // A failed read, conversion or write ends this writer without a retry; the profile in memory keeps the
            // change and the writers queued behind it still run.
        }
    }
}
