using Memfit.Model.GameSettings;
using Memfit.Platform.Services;

namespace Memfit.Model.Profile;

/// <summary>
/// The one player profile of the process (<see cref="StaticGameSettings.Profile"/>): the coin balance, the hat
/// catalogue, the count map of challenge bests, level status values and the coin gift flag, and a cached list of
/// the worn hats. Every change that must be stored starts a profile writer, which stores it in the cloud profile
/// document in online mode and in the settings store otherwise. Main thread only.
/// </summary>
public class PlayerProfile
{
    /// <summary>The hat catalogue: tier 0, then 1, then 2, filled once by <see cref="AddSprites"/>.</summary>
    public List<CollectibleAddOn> AddOns;

    public event EventHandler? CoinsUpdated;

    internal int _coins;

    /// <summary>The count map: count key to count.</summary>
    public Dictionary<string, int> ChallengeCounts;

    private List<CollectibleAddOn>? _equippedAddOns;
    private bool dirty;

    public PlayerProfile()
    {
        AddOns = [];
        ChallengeCounts = new Dictionary<string, int>(StringComparer.Ordinal);
        dirty = true;
    }

    /// <summary>The balance. Setting a new value stores it and raises <see cref="CoinsUpdated"/>; the same value does nothing.</summary>
    public int Coins
    {
        get => _coins;
        set
        {
            if (value == _coins)
            {
                return;
            }

            _coins = value;
            UpdateCoins(value);
            CoinsUpdated?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>Sets the balance and raises <see cref="CoinsUpdated"/> even when unchanged; stores nothing.</summary>
    public void SetCoinsWithTrigger(int coins)
    {
        _coins = coins;
        CoinsUpdated?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Sets the balance; no event, nothing stored.</summary>
    public void SetCoins(int coins) => _coins = coins;

    public void SaveLocalCoins(int coins, bool save)
    {
        var settings = PlatformServices.Settings;
        settings.SetInt(ProfileKeys.CoinsTotal, coins);
        if (save)
        {
            settings.Save();
        }
    }

    /// <summary>The coin writer: stores <paramref name="coins"/>, the balance it was started with.</summary>
    public void UpdateCoins(int coins) =>
        ProfileWriters.Start(
            settings => settings.SetInt(ProfileKeys.CoinsTotal, coins),
            _ => new CloudChange(
                new Dictionary<string, object> { [nameof(PlayerData.Coins)] = coins },
                new Dictionary<string, int> { [ProfileKeys.CoinsTotal] = coins }));

    /// <summary>
    /// The count of <paramref name="challengeName"/>. In online mode a key the map lacks is added and stored, with
    /// the count this device holds for it (0 when none); otherwise it is read from the settings store on every call.
    /// </summary>
    public int ChallengeCount(string challengeName)
    {
        if (ChallengeCounts.TryGetValue(challengeName, out var count))
        {
            return count;
        }

        if (ProfileWriters.OnlineMode)
        {
            // A best or level status earned while not signed in is carried into the document, not reset to 0
            // (the writer's copy into the store would otherwise overwrite it there too). The device holds that count
            // already (none is 0) and is told so, so storing it for the document costs no save (the level selection
            // asks for 45 at once).
            var settings = PlatformServices.Settings;
            count = settings.GetInt(challengeName);
            settings.SetInt(challengeName, count);
            ChallengeCounts[challengeName] = count;
            UpdateChallenge(challengeName, count);
            return count;
        }

        return PlatformServices.Settings.GetInt(challengeName);
    }

    /// <summary>
    /// As <see cref="ChallengeCount"/>, but a key the map lacks only reads the count this device holds for it (0 when
    /// none): nothing is added or stored, also in online mode, so a gift given while not signed in stays given.
    /// </summary>
    public int ChallengeCountWithoutInitializing(string challengeName) =>
        ChallengeCounts.TryGetValue(challengeName, out var count) ? count : PlatformServices.Settings.GetInt(challengeName);

    public void SetChallengeCountWithoutPersisting(string challengeName, int count) => ChallengeCounts[challengeName] = count;

    public void SetChallengeCount(string challengeName, int count)
    {
        ChallengeCounts[challengeName] = count;
        UpdateChallenge(challengeName, count);
    }

    /// <summary>Sets the count, adds <paramref name="coins"/> to the balance and stores both together.</summary>
    public void SetChallengeCountWithCoins(string challengeName, int count, int coins)
    {
        ChallengeCounts[challengeName] = count;
        SetCoinsWithTrigger(Coins + coins);
        UpdateChallengeWithCoins(challengeName, count, coins);
    }

    /// <summary>The count writer.</summary>
    public void UpdateChallenge(string challengeName, int count) =>
        ProfileWriters.Start(
            settings => settings.SetInt(challengeName, count),
            _ => new CloudChange(
                new Dictionary<string, object>
                {
                    [nameof(PlayerData.ChallengeCounts)] = new Dictionary<string, int> { [challengeName] = count },
                },
                new Dictionary<string, int> { [challengeName] = count }));

    /// <summary>The count-with-coins writer: the count and the balance of the moment the document was read.</summary>
    /// <param name="coins">
    /// Unused, but part of the writer's public shape: the gift is already in the balance the writer
    /// stores, so adding it again would pay it twice.
    /// </param>
    public void UpdateChallengeWithCoins(string challengeName, int count, int coins) =>
        ProfileWriters.Start(
            settings =>
            {
                settings.SetInt(challengeName, count);
                settings.SetInt(ProfileKeys.CoinsTotal, Coins);
            },
            _ =>
            {
                var balance = Coins;
                return new CloudChange(
                    new Dictionary<string, object>
                    {
                        [nameof(PlayerData.ChallengeCounts)] = new Dictionary<string, int> { [challengeName] = count },
                        [nameof(PlayerData.Coins)] = balance,
                    },
                    new Dictionary<string, int> { [challengeName] = count, [ProfileKeys.CoinsTotal] = balance });
            });

    /// <summary>
    /// The hat writer, started by the hat buttons after a purchase or an equip change: stores the hat's two flags and
    /// the balance. In the document the hat's name is added to the collected list when it is collected, and is in the
    /// worn list exactly when the hat is worn at the moment the document has been read.
    /// </summary>
    public void UpdateCollectible(CollectibleAddOn addOn)
    {
        ArgumentNullException.ThrowIfNull(addOn);
        var name = addOn.Name;
        ProfileWriters.Start(
            settings =>
            {
                settings.SetInt(ProfileKeys.HatCollected(name), addOn.Collected ? 1 : 0);
                settings.SetInt(ProfileKeys.HatEquipped(name), addOn.Equipped ? 1 : 0);
                settings.SetInt(ProfileKeys.CoinsTotal, Coins);
            },
            document =>
            {
                var purchased = document.PurchasedAddOns ?? [];
                if (addOn.Collected && !purchased.Contains(name))
                {
                    purchased.Add(name);
                }

                var equipped = document.EquippedAddOns ?? [];
                equipped.RemoveAll(entry => entry == name);
                if (addOn.Equipped)
                {
                    equipped.Add(name);
                }

                var balance = Coins;
                var collected = purchased.Contains(name);
                var worn = equipped.Contains(name);
                return new CloudChange(
                    new Dictionary<string, object>
                    {
                        [nameof(PlayerData.PurchasedAddOns)] = purchased,
                        [nameof(PlayerData.EquippedAddOns)] = equipped,
                        [nameof(PlayerData.Coins)] = balance,
                    },
                    new Dictionary<string, int>
                    {
                        [ProfileKeys.HatCollected(name)] = collected ? 1 : 0,
                        [ProfileKeys.HatEquipped(name)] = worn ? 1 : 0,
                        [ProfileKeys.CoinsTotal] = balance,
                    });
            });
    }

    /// <summary>Appends a hat of <paramref name="tier"/> for each sprite, named after the sprite.</summary>
    public void AddSprites(IEnumerable<Sprite> sprites, int tier)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        dirty = true;
        foreach (var sprite in sprites)
        {
            AddOns.Add(new CollectibleAddOn { Name = sprite.Name, Sprite = sprite, Tier = tier });
        }
    }

    /// <summary>The worn hats in catalogue order; the same list until <see cref="markDirty"/> is called.</summary>
    public List<CollectibleAddOn> GetEquippedAddOns()
    {
        if (dirty || _equippedAddOns is null)
        {
            dirty = false;
            _equippedAddOns = AddOns.Where(addOn => addOn.Equipped).ToList();
        }

        return _equippedAddOns;
    }

    /// <summary>Marks the worn-hats list stale; whoever changes <see cref="CollectibleAddOn.Equipped"/> calls it.</summary>
    public void markDirty() => dirty = true;

    /// <summary>
    /// Copies the whole profile into the settings store and saves once: the balance, the known count keys of the map,
    /// both flags of every hat and "profileExists".
    /// </summary>
    public void SaveOnlineProfileLocally()
    {
        var settings = PlatformServices.Settings;
        SaveLocalCoins(_coins, false);
        foreach (var (key, count) in ChallengeCounts)
        {
            // Only the game's own count keys: a document must not be able to write any other setting.
            if (ProfileKeys.IsCountKey(key))
            {
                settings.SetInt(key, count);
            }
        }

        foreach (var addOn in AddOns)
        {
            settings.SetInt(ProfileKeys.HatCollected(addOn.Name), addOn.Collected ? 1 : 0);
            settings.SetInt(ProfileKeys.HatEquipped(addOn.Name), addOn.Equipped ? 1 : 0);
        }

        settings.SetInt(ProfileKeys.ProfileExists, 1);
        settings.Save();
    }

    /// <summary>One collectible hat of the catalogue.</summary>
    public class CollectibleAddOn
    {
        /// <summary>Raised on every set of <see cref="Collected"/> or <see cref="Equipped"/>, also when unchanged.</summary>
        public event EventHandler? CollectibleUpdated;

        /// <summary>The hat's name, its identity in the store and the document.</summary>
        public string Name = string.Empty;

        public Sprite? Sprite;

        /// <summary>0, 1 or 2: the set it came from and the index of its price.</summary>
        public int Tier;

        private bool _collected;
        private bool _equipped;

        public bool Collected
        {
            get => _collected;
            set
            {
                _collected = value;
                CollectibleUpdated?.Invoke(this, EventArgs.Empty);
            }
        }

        public bool Equipped
        {
            get => _equipped;
            set
            {
                _equipped = value;
                CollectibleUpdated?.Invoke(this, EventArgs.Empty);
            }
        }
    }
}
