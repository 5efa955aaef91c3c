using Memfit.Platform.Services;

namespace Memfit.Model.Profile;

/// <summary>
/// Progress this device holds that the cloud profile document may lack, carried into the document at the next
/// sign-in so that none of it is dropped and none counted twice, whatever ended the game. Counts only grow (bests,
/// level status, the gift flag), so the higher value wins; collected hats are added, and the device decides which of
/// them are worn. Coins are counted: the setting
/// <see cref="UnsyncedCoinsKey"/> goes up by every coin this device's play earns and down by every coin it spends,
/// and <see cref="SpentCoinsKey"/> goes up by every coin it spends, online or not, both saved before the game goes on;
/// a document write that sets the balance stores with it, in the same transaction, the two counts that balance
/// includes (<see cref="CoinsMarkField"/>, <see cref="SpentMarkField"/>). The coins the document lacks are what the
/// device earned and spent beyond those marks, so a write that was lost, kept for later, written again or landed just
/// before a crash is counted exactly once; and a device whose file is behind the document (its saves failed) takes
/// nothing off the document, since what it lacks was lost there, not spent. A device that has never been signed in
/// has no count: all of its balance is what the document lacks.
/// </summary>
internal static class OfflineProgress
{
    public const string UnsyncedCoinsKey = "coins_unsynced";

    /// <summary>The coins this device has spent, all told; it only grows.</summary>
    public const string SpentCoinsKey = "coins_spent";

    /// <summary>The document field with the device's coin count that the document's balance includes; absent is 0.</summary>
    public const string CoinsMarkField = "CoinsMark";

    /// <summary>The document field with the device's count of spent coins that the document's balance includes; absent is 0.</summary>
    public const string SpentMarkField = "CoinsSpentMark";

    /// <summary>After a change of the stored balance from <paramref name="balanceBefore"/>: counts it.</summary>
    public static void CountCoins(ISettingsStore settings, int balanceBefore)
    {
        var change = (long)settings.GetInt(ProfileKeys.CoinsTotal) - balanceBefore;
        if (change != 0 && settings.HasKey(UnsyncedCoinsKey))
        {
            settings.SetInt(UnsyncedCoinsKey, Clamp(settings.GetInt(UnsyncedCoinsKey) + change));
            if (change < 0)
            {
                settings.SetInt(SpentCoinsKey, Clamp(settings.GetInt(SpentCoinsKey) - change));
            }
        }
    }

    /// <summary>The count a balance of <paramref name="balance"/> includes, from the device's balance and count of one moment.</summary>
    public static int MarkOf(int balance, int deviceBalance, int deviceCount) => Clamp((long)deviceCount + balance - deviceBalance);

    /// <summary>
    /// The spent count a balance of <paramref name="balance"/> includes: the device's count now when the device holds
    /// that balance now, else the count of the moment the balance was the device's (<paramref name="spentThen"/>).
    /// </summary>
    public static int SpentMarkOf(int balance, ISettingsStore settings, int spentThen) =>
        balance == settings.GetInt(ProfileKeys.CoinsTotal) && settings.HasKey(SpentCoinsKey) ? settings.GetInt(SpentCoinsKey) : spentThen;

    /// <summary>A new document holds no count, so the device's counts start again at 0; saved with the next save.</summary>
    public static void StartCounting(ISettingsStore settings)
    {
        settings.SetInt(UnsyncedCoinsKey, 0);
        settings.SetInt(SpentCoinsKey, 0);
    }

    /// <summary>
    /// Adds this device's progress to <paramref name="document"/>, whose balance includes the device's counts
    /// <paramref name="documentMark"/> and <paramref name="documentSpent"/>, and returns the fields that changed, to be
    /// merged into the stored document; empty when the document already holds everything. The settings must be saved
    /// before the fields are written: the device's counts are brought up to the document's here.
    /// </summary>
    public static Dictionary<string, object> AddTo(
        PlayerData document, int documentMark, int documentSpent, ISettingsStore settings, IEnumerable<PlayerProfile.CollectibleAddOn> catalogue)
    {
        var changed = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!settings.HasKey(UnsyncedCoinsKey))
        {
            // Never signed in, unless a spent count shows the device was (a damaged file dropped its count): then it
            // is given the document's count, and nothing is added or taken off for it.
            settings.SetInt(
                UnsyncedCoinsKey,
                settings.HasKey(SpentCoinsKey) ? documentMark : Clamp((long)documentMark + settings.GetInt(ProfileKeys.CoinsTotal)));
        }

        if (!settings.HasKey(SpentCoinsKey))
        {
            // A count kept before spent coins were counted apart cannot tell spending from a lost save: nothing is
            // taken off for it.
            settings.SetInt(SpentCoinsKey, documentSpent);
        }

        long spent = settings.GetInt(SpentCoinsKey);
        var earned = settings.GetInt(UnsyncedCoinsKey) + spent;
        var earnedMark = (long)documentMark + documentSpent;
        var coins = Math.Max(0L, earned - earnedMark) - Math.Max(0L, spent - documentSpent);

        // Counts behind the document's were lost on this device: they are taken up to the document's, never subtracted.
        spent = Math.Max(spent, documentSpent);
        var count = Clamp(Math.Max(earned, earnedMark) - spent);
        settings.SetInt(SpentCoinsKey, Clamp(spent));
        settings.SetInt(UnsyncedCoinsKey, count);
        if (count != documentMark || spent != documentSpent)
        {
            document.Coins = (int)Math.Clamp(document.Coins + coins, 0, int.MaxValue);
            changed[nameof(PlayerData.Coins)] = document.Coins;
            changed[CoinsMarkField] = count;
            changed[SpentMarkField] = Clamp(spent);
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
        var wornChanged = false;
        foreach (var hat in catalogue)
        {
            var worn = ProfileKeys.HatEquipped(hat.Name);
            if (settings.GetInt(ProfileKeys.HatCollected(hat.Name)) > 0 && !purchased.Contains(hat.Name))
            {
                // A hat bought here is worn as it was here.
                purchased.Add(hat.Name);
                if (settings.GetInt(worn) > 0 && !equipped.Contains(hat.Name))
                {
                    equipped.Add(hat.Name);
                }
            }
            else if (purchased.Contains(hat.Name) && settings.HasKey(worn) && settings.GetInt(worn) > 0 != equipped.Contains(hat.Name))
            {
                // The device holds the document's hats after each sign-in and saves every change first, so a
                // difference is a hat put on or taken off here that the document never heard of.
                equipped.RemoveAll(name => name == hat.Name);
                if (settings.GetInt(worn) > 0)
                {
                    equipped.Add(hat.Name);
                }

                wornChanged = true;
            }
        }

        if (purchased.Count > hatsBefore || wornChanged)
        {
            changed[nameof(PlayerData.PurchasedAddOns)] = purchased;
            changed[nameof(PlayerData.EquippedAddOns)] = equipped;
        }

        return changed;
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
