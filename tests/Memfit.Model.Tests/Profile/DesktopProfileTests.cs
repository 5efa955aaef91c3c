/*
 * Plays a player's profile through several starts of the game against the SQLite document database
 * and the settings file, both kept in one temporary folder per test. Start installs new services
 * over the folder, signs in unless told to be offline, and returns once the initializer has
 * answered. A test then changes the profile, uses Settle or StepUntil to let background writes
 * land, and disposes the host before the next start. The host, Settle and Document share
 * MainThread.Queue, so the test's own thread drives what is posted there. Tests that edit the
 * files directly call PlatformServices.Uninstall first.
 */
using Memfit.Model.Profile;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Services;
using Memfit.Tests.Shared;
using Microsoft.Data.Sqlite;

namespace Memfit.Model.Tests.Profile;

/// <summary>The profile over the real desktop services in a temporary data folder, across several starts.</summary>
public sealed class DesktopProfileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case, including
    /// each row of a theory, an empty folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "memfit-profile-" + Guid.NewGuid().ToString("N"));
    public DesktopProfileTests()
    {
        ProcessState.Reset();
        // The fixed seed makes draws from GameRandom repeat from run to run. The tests still read
        // the starter hats through Worn instead of naming them.
        GameRandom.Source = new SystemRandomSource(5);
    }

    public void Dispose()
    {
        // Closes the database over the folder before the folder goes.
        ProcessState.Reset();
        // A failed clean-up must not fail the test: IOException covers both a folder that was
        // never created and a file that is still open.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One start of the game: new services over the folder, a new profile, the main menu's sign-in.</summary>
    private (PlayerProfile Profile, bool NewPlayer, HeadlessHost Host) Start(bool offline = false)
    {
        // These flags are static and outlive a host, so they are cleared by hand to make this
        // start look like a new process.
        ProfileInitializer.servicesInitialized = false;
        ProfileInitializer.userAuthenticated = false;
        PlatformServices.InstallDesktop(new GameOptions { DataDir = _folder, Offline = offline });
        var host = new HeadlessHost(queue: MainThread.Queue);
        var profile = ProfileHarness.NewProfile();
        var initializer = new GameObject("profile initializer").AddComponent<ProfileInitializer>();
        // The profile has to be in place before StepUntil steps the first frame.
        // PlayerProfileUpdated stays null until the initializer has its answer, and its value then
        // says whether the player is new.
        initializer.Profile = profile;
        StepUntil(host, () => initializer.PlayerProfileUpdated is not null);
        return (profile, initializer.PlayerProfileUpdated!.Value, host);
    }

    /// <summary>Steps frames until the condition holds; the database answers from its own thread, so this waits for it.</summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done) =>
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    // The frame is stepped inside the condition, so each poll also moves the game
                    // on. After ten seconds SpinUntil returns false and the assertion fails
                    // instead of hanging the run.
                    host.StepFrames(1);
                    return done();
                },
                TimeSpan.FromSeconds(10)),
            "never finished");

    /// <summary>Steps frames until every profile writer has landed in the database.</summary>
    private static void Settle(HeadlessHost host) =>
        StepUntil(host, () => PlatformServices.CloudDatabase is SqliteCloudDocumentDatabase { IsIdle: true } && MainThread.Queue.PendingCount == 0);

    /// <summary>What the shop's hat button does for a crown of 2000 coins.</summary>
    private static void BuyAndWearCrown(PlayerProfile profile)
    {
        // Single throws unless the catalogue holds exactly one crown, so a renamed hat shows up
        // here and not as a wrong balance later.
        var crown = profile.AddOns.Single(hat => hat.Name == "crown");
        crown.Collected = true;
        crown.Equipped = true;
        // GetEquippedAddOns keeps its list until it is marked stale; without this call Worn would
        // still return the hats from before the purchase.
        profile.markDirty();
        profile.SetCoinsWithTrigger(profile.Coins - 2000);
        profile.UpdateCollectible(crown);
    }

    /// <summary>
    /// The names come in catalogue order, not in the order the hats were put on, so lists from
    /// different starts can be compared directly.
    /// </summary>
    private static List<string> Worn(PlayerProfile profile) =>
        profile.GetEquippedAddOns().Select(hat => hat.Name).ToList();

    [Fact]
    public void Progress_stored_online_survives_a_restart_online_and_one_offline()
    {
        var (profile, newPlayer, host) = Start();
        Assert.True(newPlayer);
        Assert.True(ProfileInitializer.userAuthenticated);
        var starters = Worn(profile);
        Assert.Equal(3, starters.Count);

        // The balances below follow from this: 0 + 3000 for the offer, minus 2000 for the crown,
        // leaves 1000.
        profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
        BuyAndWearCrown(profile);
        profile.SetChallengeCount("World_1_Level_1", 1);
        // Writes land in the background, so the host may only go once the database is idle and the
        // queue is empty; otherwise the next start could read an older document.
        Settle(host);
        host.Dispose();

        (profile, newPlayer, host) = Start();
        Assert.False(newPlayer);
        Assert.Equal(1000, profile.Coins);
        Assert.Equal([.. starters, "crown"], Worn(profile));
        Assert.Equal(1, profile.ChallengeCount("coins_offer"));
        host.Dispose();

        (profile, newPlayer, host) = Start(offline: true);
        // Nobody is signed in on this start, so the same progress has to come from the copy that
        // the online starts left on the device.
        Assert.False(newPlayer);
        Assert.False(ProfileInitializer.userAuthenticated);
        Assert.Equal(1000, profile.Coins);
        Assert.Equal([.. starters, "crown"], Worn(profile));
        Assert.Equal(1, profile.ChallengeCountWithoutInitializing("coins_offer"));
        Assert.Equal(1, profile.ChallengeCount("World_1_Level_1"));
        host.Dispose();
    }

    [Fact]
    public void Offline_first_start_keeps_its_starter_hats_on_the_next_offline_start()
    {
        var (profile, newPlayer, host) = Start(offline: true);
        Assert.True(newPlayer);
        var starters = Worn(profile);
        // No Settle follows: an offline change has to be in the settings file by the time the next
        // start reads it.
        profile.Coins = 70;
        host.Dispose();

        (profile, newPlayer, host) = Start(offline: true);
        Assert.False(newPlayer);
        Assert.Equal(starters, Worn(profile));
        Assert.Equal(70, profile.Coins);
        host.Dispose();
        Assert.True(File.Exists(Path.Combine(_folder, FileSettingsStore.FileName)));
    }

    private string CloudFile => Path.Combine(_folder, SqliteCloudDocumentDatabase.FileName);

    private SqliteConnection OpenCloudFile()
    {
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // keep its handle and get in the way of later edits and of deleting the folder.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = CloudFile, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Reads the stored value past the game's own services and without converting it: a string for
    /// text, a byte array for a blob, null when there is no row.
    /// </summary>
    private object? StoredBody()
    {
        using var connection = OpenCloudFile();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM documents WHERE collection = 'users'";
        return command.ExecuteScalar();
    }

    /// <summary>Another program's open write transaction on the profile database, as the sqlite3 shell leaves one.</summary>
    private SqliteConnection HoldLock() => OtherProgram.Writing(CloudFile);

    /// <summary>
    /// Covers two ways in which the document can't be used: another program holds a write
    /// transaction, or the body has the wrong storage type. In both the start must answer from the
    /// device and leave the document alone.
    /// </summary>
    [Theory]
    [InlineData("locked")]
    [InlineData("blob")]
    public void A_locked_or_unreadable_document_falls_back_to_the_local_profile_and_is_left_as_it_is(string fault)
    {
        var (profile, _, host) = Start();
        profile.Coins = 250;
        Settle(host);
        host.Dispose();
        PlatformServices.Uninstall();
        if (fault == "blob")
        {
            using var connection = OpenCloudFile();
            using var command = connection.CreateCommand();
            // Turns the body from text into a blob. There is no WHERE clause, so it applies to
            // every document in the table.
            command.CommandText = "UPDATE documents SET body = x'7b7d'";
            command.ExecuteNonQuery();
        }

        // Taken after the damage is done, so in the blob case the final comparison is with the
        // damaged value and also shows that nobody repaired it.
        var before = StoredBody();
        // A using statement accepts null and then disposes nothing, so the blob case runs the same
        // steps without a lock.
        using (fault == "locked" ? HoldLock() : null)
        {
            (profile, var newPlayer, host) = Start();
            Assert.False(newPlayer);
            Assert.False(ProfileWriters.OnlineMode);
            Assert.Equal(250, profile.Coins);

            // With OnlineMode off this change goes to the device only: the settings file ends at
            // 300 while the document keeps what it held before.
            profile.Coins = 300;
            Settle(host);
            host.Dispose();
            // The services go while the lock is still held, so no write can slip through between
            // its release and the comparison below.
            PlatformServices.Uninstall();
        }

        Assert.Equal(before, StoredBody());
        // Opens a new store over the folder, so the value is read back from disk and not from the
        // memory of the services just removed.
        Assert.Equal(300, FileSettingsStore.InFolder(_folder).GetInt("coins_total"));
    }

    [Fact]
    public void Online_changes_made_while_another_program_locks_the_database_land_once_the_lock_goes()
    {
        var (profile, _, host) = Start();
        // The lock comes after sign-in, so the profile is already online and its writers have to
        // wait instead of falling back to the device.
        using (HoldLock())
        {
            profile.Coins = 40;
            profile.SetChallengeCount("World_1_Level_3", 1);
            profile.Coins = 45;

            // Each writer goes on once its write waits in the background, and mirrors it into the store.
            var settings = PlatformServices.Settings;
            StepUntil(host, () => settings.GetInt("coins_total") == 45 && settings.GetInt("World_1_Level_3") == 1);
            // Shows that the writes really are still waiting; had they landed already, the rest of
            // the test would prove nothing about the lock.
            Assert.False(PlatformServices.CloudDatabase is SqliteCloudDocumentDatabase { IsIdle: true });
        }

        Settle(host);
        host.Dispose();

        (profile, _, host) = Start();
        Assert.True(ProfileWriters.OnlineMode);
        // The coins were set to 40 and then 45 with another write in between, so 45 also shows
        // that the waiting writes kept their order.
        Assert.Equal(45, profile.Coins);
        Assert.Equal(1, profile.ChallengeCounts["World_1_Level_3"]);
        host.Dispose();
    }

    /// <summary>
    /// Where changes wait when the game closes before the database could take them. The file is
    /// gone again once they have landed.
    /// </summary>
    private string KeptChanges => CloudFile + ".unwritten.json";

    /// <summary>
    /// A writer's lock keeps the game from reading the document as well as writing it, while a
    /// reader's lock only stops the write. That is why OnlineMode differs between the two rows
    /// although the balance is the same.
    /// </summary>
    [Theory]
    [InlineData("writer")]
    [InlineData("reader")]
    public void Changes_kept_under_a_lasting_lock_never_hold_up_the_next_start_and_land_once_when_it_goes(string holder)
    {
        var (profile, _, host) = Start();
        host.Dispose();
        PlatformServices.Uninstall();
        (profile, _, host) = Start();
        using (holder == "writer" ? HoldLock() : OtherProgram.Reading(CloudFile))
        {
            // The gift under the lock, then the game closes: its change is kept beside the database.
            profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
            StepUntil(host, () => File.Exists(KeptChanges));
            host.Dispose();
            PlatformServices.Uninstall();
            Assert.Contains("coins_offer", File.ReadAllText(KeptChanges), StringComparison.Ordinal);

            // The profile is answered while the lock lasts: from this device under a writer, online under a reader.
            (profile, var newPlayer, host) = Start();
            Assert.False(newPlayer);
            Assert.Equal(holder == "reader", ProfileWriters.OnlineMode);
            Assert.Equal(3000, profile.Coins);
            Assert.Equal(1, profile.ChallengeCountWithoutInitializing("coins_offer"));
        }

        // The host of the start made under the lock is still running, so it is this same session
        // that writes the kept changes once the lock is gone.
        Settle(host);
        Assert.False(File.Exists(KeptChanges));
        host.Dispose();
        PlatformServices.Uninstall();
        // One start would not reveal a change that is applied again on each start; with two, a
        // repeated gift would show as 6000 instead of 3000.
        for (var start = 0; start < 2; start++)
        {
            (profile, _, host) = Start();
            Assert.True(ProfileWriters.OnlineMode);
            Assert.Equal(3000, profile.Coins);
            Assert.Equal(3000, Document().Coins);
            Assert.Equal(1, Document().ChallengeCounts!["coins_offer"]);
            host.Dispose();
            PlatformServices.Uninstall();
        }
    }

    // SQLite opens a file whose header asks for a newer writer read-only, whoever opens it: what mode 444 is to a
    // player, also for root.
    private void SetWriteVersion(byte version)
    {
        // Offset 18 of the SQLite header holds the write version. The whole file is rewritten, so
        // no connection may be open on it.
        var bytes = File.ReadAllBytes(CloudFile);
        bytes[18] = version;
        File.WriteAllBytes(CloudFile, bytes);
    }

    [Fact]
    public void A_gift_paid_over_a_read_only_profile_database_reaches_it_once_at_the_next_start_that_can_write()
    {
        var (profile, _, host) = Start();
        host.Dispose();
        PlatformServices.Uninstall();
        SetWriteVersion(3);

        (profile, _, host) = Start();
        // The document can still be read, so the profile counts as online even though none of its
        // writes can land.
        Assert.True(ProfileWriters.OnlineMode);
        profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
        profile.Coins += 120;
        // The gift and the award are separate changes, so the file may exist with only the first
        // in it. Waiting for 0 + 3000 + 120 = 3120 makes sure both are kept before the game
        // closes.
        StepUntil(host, () => File.Exists(KeptChanges) && File.ReadAllText(KeptChanges).Contains("3120", StringComparison.Ordinal));
        host.Dispose();
        PlatformServices.Uninstall();
        // The raw body still shows no coins, so the 3120 found later can only have come from the
        // kept changes.
        Assert.Contains("\"Coins\":0,", (string)StoredBody()!, StringComparison.Ordinal);

        SetWriteVersion(1);
        for (var start = 0; start < 2; start++)
        {
            (profile, _, host) = Start();
            Assert.Equal(3120, profile.Coins);
            Assert.Equal(3120, Document().Coins);
            Assert.Equal(1, Document().ChallengeCounts!["coins_offer"]);
            Assert.Equal(3120, PlatformServices.Settings.GetInt("coins_total"));
            host.Dispose();
            PlatformServices.Uninstall();
        }

        Assert.False(File.Exists(KeptChanges));
    }

    /// <summary>
    /// Fetches the signed-in player's document through the game's own database. It needs an online
    /// start that is still running, since CurrentUser is null without a user.
    /// </summary>
    private PlayerData Document()
    {
        var auth = PlatformServices.Authentication.CurrentUser!;
        var reading = PlatformServices.CloudDatabase.GetDocumentAsync("users", auth.UserId);
        // No frames are stepped here, so the loop drains the queue itself while the database
        // answers from its own thread.
        for (var i = 0; i < 1000 && !reading.IsCompleted; i++)
        {
            MainThread.Queue.Drain();
            Thread.Sleep(1);
        }

        return reading.Result.ConvertTo<PlayerData>();
    }

    [Fact]
    public void Progress_made_offline_between_two_signed_in_starts_reaches_the_document_once_and_is_never_lost()
    {
        // Signed in: a new document; the player leaves before the gift, with one level done.
        var (profile, newPlayer, host) = Start();
        Assert.True(newPlayer);
        profile.SetChallengeCount("World_1_Level_1", 1);
        // Level 2 is still 0 while signed in, so the 1 earned offline later has to win over what
        // the document knows.
        Assert.Equal(0, profile.ChallengeCount("World_1_Level_2"));
        Settle(host);
        host.Dispose();

        // Offline: the gift, a coin award, a level, a challenge best and a hat bought with the coins.
        (profile, _, host) = Start(offline: true);
        Assert.Equal(0, profile.ChallengeCountWithoutInitializing("coins_offer"));
        // The offline balance is 0 + 3000 + 120 - 2000 = 1120, which every later start has to
        // show.
        profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
        profile.Coins += 120;
        profile.SetChallengeCount("World_1_Level_2", 1);
        profile.SetChallengeCount("challenge_infected", 30);
        BuyAndWearCrown(profile);
        var worn = Worn(profile);
        host.Dispose();

        // Signed in twice more, then offline: everything is there each time, and the coins are added only once.
        foreach (var offline in (bool[])[false, false, true])
        {
            (profile, newPlayer, host) = Start(offline);
            Assert.False(newPlayer);
            Assert.Equal(1120, profile.Coins);
            Assert.Equal(worn, Worn(profile));
            Assert.Equal(1, profile.ChallengeCountWithoutInitializing("coins_offer"));
            Assert.Equal(1, profile.ChallengeCountWithoutInitializing("World_1_Level_1"));
            Assert.Equal(1, profile.ChallengeCountWithoutInitializing("World_1_Level_2"));
            Assert.Equal(30, profile.ChallengeCountWithoutInitializing("challenge_infected"));
            if (!offline)
            {
                var document = Document();
                Assert.Equal(1120, document.Coins);
                Assert.Contains("crown", document.PurchasedAddOns!);
                Assert.Equal(1, document.ChallengeCounts!["coins_offer"]);
                Assert.Equal(1, document.ChallengeCounts["World_1_Level_2"]);
                Assert.Equal(30, document.ChallengeCounts["challenge_infected"]);
            }

            host.Dispose();
        }
    }

    [Fact]
    public void A_device_whose_saves_were_lost_takes_no_coins_off_the_document_and_still_counts_what_it_spends_later()
    {
        var (profile, _, host) = Start();
        Settle(host);
        host.Dispose();
        PlatformServices.Uninstall();
        var settingsFile = Path.Combine(_folder, FileSettingsStore.FileName);
        // A snapshot from before the gift. Putting it back later gives a device that knows of 0
        // coins beside a document that holds 3000.
        var deviceBefore = File.ReadAllBytes(settingsFile);

        // The gift lands in the document, but the device's file keeps what it held before: its saves failed.
        (profile, _, host) = Start();
        profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
        Settle(host);
        host.Dispose();
        PlatformServices.Uninstall();
        // Written only after the services are gone, so the store of that start can't save its
        // newer values over the old ones.
        File.WriteAllBytes(settingsFile, deviceBefore);

        // The missing 3000 must not be taken for coins spent on the device, neither on the first
        // start nor on the next.
        for (var start = 0; start < 2; start++)
        {
            (profile, _, host) = Start();
            Assert.Equal(3000, profile.Coins);
            Assert.Equal(3000, Document().Coins);
            host.Dispose();
            PlatformServices.Uninstall();
        }

        // Coins spent without sign-in are still taken off once.
        (profile, _, host) = Start(offline: true);
        BuyAndWearCrown(profile);
        host.Dispose();
        PlatformServices.Uninstall();
        (profile, _, host) = Start();
        // A real purchase does count: 3000 - 2000 = 1000, on the profile and in the document
        // alike.
        Assert.Equal(1000, profile.Coins);
        Assert.Equal(1000, Document().Coins);
        Assert.Contains("crown", Document().PurchasedAddOns!);
        host.Dispose();
    }

    /// <summary>
    /// Takes a starter hat off and then puts it back on, each time offline with a sign-in after it.
    /// The device's later choice must win in both directions, so merging by adding up the worn hats
    /// would fail the first round.
    /// </summary>
    [Fact]
    public void A_hat_taken_off_or_put_on_without_sign_in_stays_so_at_the_next_sign_in()
    {
        var (profile, _, host) = Start();
        var hat = Worn(profile)[0];
        host.Dispose();
        PlatformServices.Uninstall();

        // What the shop's hat button does, without sign-in (or with a write the game did not live to keep).
        foreach (var wear in (bool[])[false, true])
        {
            (profile, _, host) = Start(offline: true);
            var addOn = profile.AddOns.Single(entry => entry.Name == hat);
            addOn.Equipped = wear;
            profile.markDirty();
            profile.UpdateCollectible(addOn);
            host.Dispose();
            PlatformServices.Uninstall();

            (profile, _, host) = Start();
            Assert.Equal(wear, Worn(profile).Contains(hat));
            Assert.Equal(wear, Document().EquippedAddOns!.Contains(hat));
            host.Dispose();
            PlatformServices.Uninstall();
        }
    }

    [Fact]
    public void A_coin_count_dropped_from_a_damaged_settings_file_adds_no_coins_twice()
    {
        var (profile, _, host) = Start();
        profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
        Settle(host);
        host.Dispose();
        PlatformServices.Uninstall();

        // One bad value: the settings file drops it with a warning and keeps the rest, the balance among them.
        var settingsFile = Path.Combine(_folder, FileSettingsStore.FileName);
        File.WriteAllText(settingsFile, File.ReadAllText(settingsFile).Replace("\"coins_unsynced\": 3000", "\"coins_unsynced\": \"x\"", StringComparison.Ordinal));
        // Replace does nothing when the text is not found, so this makes sure the file really was
        // damaged before the start under test.
        Assert.Contains("\"x\"", File.ReadAllText(settingsFile), StringComparison.Ordinal);

        (profile, _, host) = Start();
        // The document already has the gift, so losing this one value must not make the start add
        // it again and reach 6000.
        Assert.Equal(3000, profile.Coins);
        Assert.Equal(3000, Document().Coins);
        host.Dispose();
    }
}
