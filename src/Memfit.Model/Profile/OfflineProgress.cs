using Memfit.Platform.Services;

namespace Memfit.Model.Profile;

/// <summary>
/// Progress this device holds that the cloud profile document may lack, carried into the document at the next
/// sign-in so that none of it is dropped and none counted twice, whatever ended the game. Counts only grow (bests,
/// level status, the gift flag), so the higher value wins; collected hats are added. Coins are counted: the setting
/// <see cref="UnsyncedCoinsKey"/> goes up by every coin this device's play earns and down by every coin it spends,
/// online or not, and is saved before the game goes on; a document write that sets the balance stores with it, in the
/// same transaction, the count that balance includes (<see cref="CoinsMarkField"/>). The coins the document lacks are
/// the difference, so a write that was lost, kept for later, written again or landed just before a crash is counted
/// exactly once. A device that has never been signed in has no count: all of its balance is what the document lacks.
/// </summary>
internal static class OfflineProgress
{
    public const string UnsyncedCoinsKey = "coins_unsynced";

    /// <summary>The document field with the device's coin count that the document's balance includes; absent is 0.</summary>
    public const string CoinsMarkField = "CoinsMark";

    /// <summary>After a change of the stored balance from <paramref name="balanceBefore"/>: counts it.</summary>
    public static void CountCoins(ISettingsStore settings, int balanceBefore)
    {
        var change = (long)settings.GetInt(ProfileKeys.CoinsTotal) - balanceBefore;
        if (change != 0 && settings.HasKey(UnsyncedCoinsKey))
        {
            settings.SetInt(UnsyncedCoinsKey, Clamp(settings.GetInt(UnsyncedCoinsKey) + change));
        }
    }

    /// <summary>The count a balance of <paramref name="balance"/> includes, from the device's balance and count of one moment.</summary>
    public static int MarkOf(int balance, int deviceBalance, int deviceCount) => Clamp((long)deviceCount + balance - deviceBalance);

    /// <summary>A new document holds no count, so the device's count starts again at 0; saved with the next save.</summary>
    public static void StartCounting(ISettingsStore settings) => settings.SetInt(UnsyncedCoinsKey, 0);

    /// <summary>
    /// Adds this device's progress to <paramref name="document"/>, whose balance includes the device's count
    /// <paramref name="documentMark"/>, and returns the fields that changed, to be merged into the stored document;
    /// empty when the document already holds everything. The settings must be saved before the fields are written:
    /// a device without a count gets one here.
    /// </summary>
    public static Dictionary<string, object> AddTo(
        PlayerData document, int documentMark, ISettingsStore settings, IEnumerable<PlayerProfile.CollectibleAddOn> catalogue)
    {
        var changed = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!settings.HasKey(UnsyncedCoinsKey))
        {
            settings.SetInt(UnsyncedCoinsKey, Clamp((long)documentMark + settings.GetInt(ProfileKeys.CoinsTotal)));
        }

        var count = settings.GetInt(UnsyncedCoinsKey);
        var coins = (long)count - documentMark;
        if (coins != 0)
        {
            document.Coins = (int)Math.Clamp(document.Coins + coins, 0, int.MaxValue);
            changed[nameof(PlayerData.Coins)] = document.Coins;
            changed[CoinsMarkField] = count;
        }

        document.ChallengeCounts ??= new Dictionary<string, int>(StringComparer.Ordinal);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in ProfileKeys.CountKeys.Where(settings.HasKey).Order(StringComparer.Ordinal))
        {
            var value = settings.GetInt(key);
            if (value > document.ChallengeCounts.GetValueOrDefault(key))
            {
                document.ChallengeCounts[key] = value;
                counts[key] = value;
            }
        }

        if (counts.Count > 0)
        {
            changed[nameof(PlayerData.ChallengeCounts)] = counts;
        }

        var purchased = document.PurchasedAddOns!;
        var equipped = document.EquippedAddOns!;
        var hatsBefore = purchased.Count;
        foreach (var hat in catalogue)
        {
            if (settings.GetInt(ProfileKeys.HatCollected(hat.Name)) > 0 && !purchased.Contains(hat.Name))
            {
                // A hat bought here is worn as it was here; the document decides for hats it already had.
                purchased.Add(hat.Name);
                if (settings.GetInt(ProfileKeys.HatEquipped(hat.Name)) > 0 && !equipped.Contains(hat.Name))
                {
                    equipped.Add(hat.Name);
                }
            }
        }

        if (purchased.Count > hatsBefore)
        {
            changed[nameof(PlayerData.PurchasedAddOns)] = purchased;
            changed[nameof(PlayerData.EquippedAddOns)] = equipped;
        }

        return changed;
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
