using Memfit.Platform.Services;

namespace Memfit.Model.Profile;

/// <summary>
/// Progress made on this device while not signed in, carried into the cloud profile document at the next sign-in
/// so that none of it is dropped. Counts only grow (bests, level status, the gift flag), so the higher value
/// wins; collected hats are added; the balance is the document's plus what this device earned or spent since it
/// last matched the document, kept in the setting <see cref="UnsyncedCoinsKey"/> (a device that has never been
/// signed in has no such setting, and then its whole balance is carried).
/// </summary>
internal static class OfflineProgress
{
    public const string UnsyncedCoinsKey = "coins_unsynced";

    /// <summary>After a writer's settings route: adds its change of the stored balance to the coins the document lacks.</summary>
    public static void CountCoins(ISettingsStore settings, int balanceBefore)
    {
        var change = (long)settings.GetInt(ProfileKeys.CoinsTotal) - balanceBefore;
        if (change != 0 && settings.HasKey(UnsyncedCoinsKey))
        {
            settings.SetInt(UnsyncedCoinsKey, Clamp(settings.GetInt(UnsyncedCoinsKey) + change));
        }
    }

    /// <summary>The device and the document hold the same progress again.</summary>
    public static void MarkSynced(ISettingsStore settings) => settings.SetInt(UnsyncedCoinsKey, 0);

    /// <summary>
    /// Adds this device's progress to <paramref name="document"/> and returns the fields that changed, to be merged
    /// into the stored document; empty when the document already holds everything.
    /// </summary>
    public static Dictionary<string, object> AddTo(PlayerData document, ISettingsStore settings, IEnumerable<PlayerProfile.CollectibleAddOn> catalogue)
    {
        var changed = new Dictionary<string, object>(StringComparer.Ordinal);
        var coins = settings.HasKey(UnsyncedCoinsKey) ? settings.GetInt(UnsyncedCoinsKey) : settings.GetInt(ProfileKeys.CoinsTotal);
        if (coins != 0)
        {
            document.Coins = (int)Math.Clamp((long)document.Coins + coins, 0, int.MaxValue);
            changed[nameof(PlayerData.Coins)] = document.Coins;
        }

        document.ChallengeCounts ??= new Dictionary<string, int>(StringComparer.Ordinal);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in ProfileKeys.CountKeys.Where(settings.HasKey).Order(StringComparer.Ordinal))
        {
            var count = settings.GetInt(key);
            if (count > document.ChallengeCounts.GetValueOrDefault(key))
            {
                document.ChallengeCounts[key] = count;
                counts[key] = count;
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
