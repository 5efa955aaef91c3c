/*
 * Checks how a change to the profile reaches the settings store and the cloud document. A writer
 * saves its settings before its call returns; when online with a user it then reads the document
 * and merges its fields in with a second operation. Writers queue behind one another, so tests
 * make their changes first and then call Settle or FinishHeld before looking at the document. One
 * table of cases runs through both the offline and the online route, and a test with generated
 * scripts mixes writers and answers to check that document and profile agree at the end.
 */
using System.Text.Json.Nodes;
using CsCheck;
using Memfit.Platform.Services;

namespace Memfit.Model.Tests.Profile;

public sealed class ProfileWriterTests : IDisposable
{
    /// <summary>
    /// The cap and the count are here but not in the harness's new profile, so their survival shows
    /// that a writer starts from the document's content and not from memory alone.
    /// </summary>
    private const string StartingDocument =
        """{"Coins":5,"PurchasedAddOns":["cap"],"EquippedAddOns":["cap"],"ChallengeCounts":{"World_1_Level_1":1}}""";

    private readonly ProfileHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>A change to the profile, what the settings route saves, and the document after the cloud route.</summary>
    public sealed record WriterCase(
        string Name, Action<ProfileHarness> Change, Dictionary<string, int> Settings, string Document)
    {
        /// <summary>
        /// Gives each test case a short name in place of the record's full printout.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Settings lists exactly the keys a writer may save. Document is the expected result when the
    /// change is merged into StartingDocument, so it matters only to the online test.
    /// </summary>
    public static TheoryData<WriterCase> Writers => new()
    {
        new WriterCase(
            "coins",
            h => h.Profile.Coins = 120,
            new() { ["coins_total"] = 120 },
            """{"Coins":120,"PurchasedAddOns":["cap"],"EquippedAddOns":["cap"],"ChallengeCounts":{"World_1_Level_1":1}}"""),
        new WriterCase(
            "challenge best",
            h => h.Profile.SetChallengeCount("challenge_infected", 27),
            new() { ["challenge_infected"] = 27 },
            """{"Coins":5,"PurchasedAddOns":["cap"],"EquippedAddOns":["cap"],"ChallengeCounts":{"World_1_Level_1":1,"challenge_infected":27}}"""),
        new WriterCase(
            "level status",
            h => h.Profile.SetChallengeCount("World_1_Level_1", 2),
            new() { ["World_1_Level_1"] = 2 },
            """{"Coins":5,"PurchasedAddOns":["cap"],"EquippedAddOns":["cap"],"ChallengeCounts":{"World_1_Level_1":2}}"""),
        new WriterCase(
            "coin gift",
            h =>
            {
                // Sets the balance in memory without saving. The gift then stores 200 + 3000 =
                // 3200, replacing the document's 5 instead of adding to it.
                h.Profile.SetCoins(200);
                h.Profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
            },
            new() { ["coins_offer"] = 1, ["coins_total"] = 3200 },
            """{"Coins":3200,"PurchasedAddOns":["cap"],"EquippedAddOns":["cap"],"ChallengeCounts":{"World_1_Level_1":1,"coins_offer":1}}"""),
        new WriterCase(
            "purchase",
            h =>
            {
                var crown = h.Hat("crown");
                crown.Collected = true;
                crown.Equipped = true;
                // Raises the event but does not save. UpdateCollectible saves the new balance
                // together with the hat, so a purchase is one save, and the hat and balance must
                // be set before that call.
                h.Profile.SetCoinsWithTrigger(40);
                h.Profile.UpdateCollectible(crown);
            },
            new() { ["hat_crown_collected"] = 1, ["hat_crown_equipped"] = 1, ["coins_total"] = 40 },
            """{"Coins":40,"PurchasedAddOns":["cap","crown"],"EquippedAddOns":["cap","crown"],"ChallengeCounts":{"World_1_Level_1":1}}"""),
        new WriterCase(
            "taking a hat off",
            h =>
            {
                var cap = h.Hat("cap");
                // The new profile does not own the cap yet, so it is marked as collected first.
                // Otherwise the case would not describe an owned hat being taken off.
                cap.Collected = true;
                cap.Equipped = false;
                // The hat writer stores the balance too, so it is set to the document's 5 to keep
                // Coins unchanged.
                h.Profile.SetCoins(5);
                h.Profile.UpdateCollectible(cap);
            },
            new() { ["hat_cap_collected"] = 1, ["hat_cap_equipped"] = 0, ["coins_total"] = 5 },
            """{"Coins":5,"PurchasedAddOns":["cap"],"EquippedAddOns":[],"ChallengeCounts":{"World_1_Level_1":1}}"""),
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void Offline_a_writer_saves_exactly_its_settings_once_before_the_call_returns(WriterCase writer)
    {
        writer.Change(_harness);

        Assert.Equal(1, _harness.Settings.SaveCount);
        // Compares the whole store, so a writer that saved an extra key would fail as well.
        Assert.Equal(writer.Settings.OrderBy(e => e.Key), _harness.Settings.Saved.OrderBy(e => e.Key));
        Assert.Empty(_harness.Database.Operations);
        // Nothing is queued either: offline, the work is finished when the call returns.
        Assert.Equal(0, _harness.Queue.PendingCount);
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void Online_a_writer_saves_its_settings_before_the_call_returns_and_merges_its_fields_into_the_document(WriterCase writer)
    {
        _harness.GoOnline();
        _harness.PutDocument(StartingDocument);

        // On the device before the game goes on: a kill while the document waits loses nothing.
        writer.Change(_harness);
        // Checked before Settle, while the document operations are still open, which proves that
        // the save does not wait for the cloud.
        Assert.Equal(1, _harness.Settings.SaveCount);
        Assert.Equal(writer.Settings.OrderBy(e => e.Key), _harness.Settings.Saved.OrderBy(e => e.Key));
        _harness.Settle();

        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(writer.Document), _harness.Document), _harness.Document!.ToJsonString());
        // One merging write for each change, so fields the writer does not send stay as they are.
        Assert.Equal(SetMode.MergeAll, _harness.Database.Operations.Single(operation => operation.IsWrite).Mode);
        // The count is unchanged after the cloud part, so finishing the document does not save the
        // settings a second time.
        Assert.Equal(1, _harness.Settings.SaveCount);
        Assert.Equal(writer.Settings.OrderBy(e => e.Key), _harness.Settings.Saved.OrderBy(e => e.Key));
    }

    [Fact]
    public void Online_without_a_user_nothing_is_stored_and_without_a_document_none_is_made_but_the_device_keeps_the_change()
    {
        _harness.GoOnline();
        // GoOnline also sets a user, so it is removed again to leave the online flags without one.
        _harness.Auth.CurrentUser = null;
        _harness.Profile.SetChallengeCount("challenge_unstable", 12);
        _harness.Settle();
        Assert.Equal(12, _harness.Profile.ChallengeCounts["challenge_unstable"]);
        // Not even a read is started when there is no user, although the change is in the map.
        Assert.Empty(_harness.Database.Operations);

        // Brings the user back. There is still no document.
        _harness.GoOnline();
        _harness.Profile.Coins = 75;
        _harness.Settle();
        Assert.Null(_harness.Document);
        Assert.DoesNotContain(_harness.Database.Operations, operation => operation.IsWrite);
        // One save for two changes: the coins were saved, while the count set without a user
        // stayed in memory only.
        Assert.Equal(1, _harness.Settings.SaveCount);
        Assert.Equal(75, _harness.Settings.Saved["coins_total"]);
    }

    [Fact]
    public void Online_counts_read_for_the_document_are_stored_there_without_saving_the_unchanged_store_again()
    {
        _harness.GoOnline();
        _harness.PutDocument(StartingDocument);
        _harness.Settings.SetInt("World_2_Level_5", 1);
        // The only save in this test. The count of 1 at the end shows that the reads below added
        // none.
        _harness.Settings.Save();

        // Neither count is in the map, so each call adds its local value there and starts a
        // document write: 0 for level 6 and 1 for level 5.
        Assert.Equal(0, _harness.Profile.ChallengeCount("World_2_Level_6"));
        Assert.Equal(1, _harness.Profile.ChallengeCount("World_2_Level_5"));
        _harness.Settle();

        Assert.Equal(1, _harness.Settings.SaveCount);
        var counts = _harness.Document!["ChallengeCounts"]!;
        Assert.Equal((0, 1), ((int)counts["World_2_Level_6"]!, (int)counts["World_2_Level_5"]!));
    }

    [Fact]
    public void A_document_without_counts_gets_a_map_with_the_one_entry()
    {
        _harness.GoOnline();
        // The ChallengeCounts field is missing altogether, so the writer has to create the map and
        // cannot just add to it.
        _harness.PutDocument("""{"Coins":1,"PurchasedAddOns":[],"EquippedAddOns":[]}""");
        _harness.Profile.SetChallengeCount("World_2_Level_9", 1);
        _harness.Settle();
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"World_2_Level_9":1}"""), _harness.Document!["ChallengeCounts"]));
    }

    [Fact]
    public void The_coin_writer_stores_its_starting_balance_and_the_gift_the_balance_at_its_read()
    {
        _harness.GoOnline();
        _harness.PutDocument(StartingDocument);
        // Operations now wait for Complete, which leaves room to change the balance between a
        // writer's start and the answer to its read.
        _harness.Database.HoldOperations = true;

        _harness.Profile.Coins = 100;
        // Changes the balance without starting a writer. The waiting coin writer keeps the 100 it
        // was given.
        _harness.Profile.SetCoins(130);
        FinishHeld();
        Assert.Equal(100, (int)_harness.Document!["Coins"]!);

        _harness.Profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
        // The gift brought the balance to 130 + 3000 = 3130, and this lowers it before the read is
        // answered. The writer takes the balance at that point, so 2900 is stored.
        _harness.Profile.SetCoins(2900);
        FinishHeld();
        Assert.Equal(2900, (int)_harness.Document!["Coins"]!);
        // SetCoins does not save, so the 2900 shows that the gift writer saved the settings again
        // after its read.
        Assert.Equal(2900, _harness.Settings.Saved["coins_total"]);
    }

    /// <summary>Completes the held operations one by one, draining after each; at most one may wait at a time.</summary>
    private void FinishHeld(Random? pick = null)
    {
        // The bound turns writers that keep starting new operations into a failure instead of an
        // endless loop.
        for (var guard = 0; guard < 200; guard++)
        {
            var pending = _harness.Database.Pending;
            // Nothing pending does not yet mean finished: a queued callback may start the next
            // operation. So the queue is settled and the list checked again before returning.
            if (pending.Count == 0)
            {
                _harness.Settle();
                if (_harness.Database.Pending.Count == 0)
                {
                    return;
                }

                continue;
            }

            // Two pending operations would mean that two writers overlap, and the later write
            // could undo the earlier one.
            Assert.Single(pending);
            pending[pick?.Next(pending.Count) ?? 0].Complete();
            // Delivers the answer, which lets the writer go on to its write or the next writer to
            // its read.
            _harness.Queue.Drain();
        }

        Assert.Fail("writers never finished");
    }

    [Fact]
    public void A_game_over_and_a_quick_purchase_then_unequip_lose_nothing()
    {
        _harness.GoOnline();
        _harness.PutDocument(StartingDocument);
        // With answers held back, all five writers below are started before the first one has read
        // the document.
        _harness.Database.HoldOperations = true;

        // The game over: coin award, challenge best and a count the map lacked, all in one frame.
        _harness.Profile.Coins = 2905;
        _harness.Profile.SetChallengeCount("challenge_multithreaded", 33);
        // A read, but the map lacks the key, so it also starts a writer that stores the 0.
        Assert.Equal(0, _harness.Profile.ChallengeCount("challenge_infected"));

        // Then the shop: a purchase and at once taking the hat off again.
        var wizard = _harness.Hat("wizard");
        wizard.Collected = true;
        wizard.Equipped = true;
        // 2905 - 2000 = 905, the balance the document must end with.
        _harness.Profile.SetCoinsWithTrigger(_harness.Profile.Coins - 2000);
        _harness.Profile.UpdateCollectible(wizard);
        // Changes the same hat while the purchase writer is still waiting. The wizard must end up
        // owned but not worn.
        wizard.Equipped = false;
        _harness.Profile.UpdateCollectible(wizard);

        FinishHeld();

        var expected = """
            {"Coins":905,"PurchasedAddOns":["cap","wizard"],"EquippedAddOns":["cap"],
             "ChallengeCounts":{"World_1_Level_1":1,"challenge_multithreaded":33,"challenge_infected":0}}
            """;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), _harness.Document), _harness.Document!.ToJsonString());
        // Five writers give five pairs of a read and a write. The strict alternation shows that no
        // writer reads before the one ahead of it has written.
        Assert.Equal(
            [false, true, false, true, false, true, false, true, false, true],
            _harness.Database.Operations.Select(operation => operation.IsWrite));
    }

    [Fact]
    public void A_failed_writer_ends_alone_keeping_its_change_on_the_device_and_the_writers_after_it_still_store_theirs()
    {
        _harness.GoOnline();
        _harness.PutDocument(StartingDocument);
        var reads = 0;
        // The write check comes first, so only reads are counted, and just the first of them
        // fails.
        _harness.Database.Fault = operation => !operation.IsWrite && ++reads == 1 ? new CloudDatabaseException("offline") : null;

        _harness.Profile.SetChallengeCount("challenge_unstable", 4);
        _harness.Profile.Coins = 61;
        _harness.Settle();

        Assert.Equal(61, (int)_harness.Document!["Coins"]!);
        // The failed writer is not tried again within this run, so its count is missing from the
        // document.
        Assert.Null(_harness.Document!["ChallengeCounts"]!["challenge_unstable"]);
        // Both calls saved when they were made, and the failed read does not take the first save
        // back.
        Assert.Equal(2, _harness.Settings.SaveCount);
        Assert.Equal(4, _harness.Settings.Saved["challenge_unstable"]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_hat_writer_puts_the_hat_in_the_worn_list_exactly_when_it_is_worn(bool listedBefore, bool worn)
    {
        _harness.GoOnline();
        // When listed before, the bow stands there twice, so both removing every copy and adding
        // no further one are tested.
        _harness.PutDocument(listedBefore
            ? """{"Coins":0,"PurchasedAddOns":["bow"],"EquippedAddOns":["cap","bow","bow"]}"""
            : """{"Coins":0,"PurchasedAddOns":["bow"],"EquippedAddOns":["cap"]}""");
        var bow = _harness.Hat("bow");
        bow.Collected = true;
        bow.Equipped = worn;

        _harness.Profile.UpdateCollectible(bow);
        _harness.Settle();

        var equipped = _harness.Document!["EquippedAddOns"]!.AsArray().Select(node => (string)node!).ToList();
        // Worn gives exactly one bow after the cap, whether it was listed zero or two times. Not
        // worn gives none.
        Assert.Equal(worn ? ["cap", "bow"] : ["cap"], equipped);
        Assert.Equal(worn ? 1 : 0, _harness.Settings.Saved["hat_bow_equipped"]);
    }

    [Fact]
    public void After_cloud_writes_a_start_without_sign_in_finds_the_coins_hats_and_gift_flag()
    {
        _harness.GoOnline();
        _harness.PutDocument("""{"Coins":0,"PurchasedAddOns":["cap"],"EquippedAddOns":["cap"],"ChallengeCounts":{}}""");
        // Raises the balance from 0 to 3000. The purchase below then sets it to 1000, which is the
        // value the later start must find.
        _harness.Profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);
        var halo = _harness.Hat("halo");
        halo.Collected = true;
        halo.Equipped = true;
        _harness.Profile.SetCoinsWithTrigger(1000);
        _harness.Profile.UpdateCollectible(halo);
        _harness.Profile.SetChallengeCount("World_1_Level_2", 1);
        _harness.Settle();

        // Keeps only saved settings and goes offline with a new profile, so what is found below
        // cannot come from memory or the document.
        _harness.Restart();
        // Set by hand, because the writers do not save this key themselves.
        _harness.Settings.SetInt("profileExists", 1);
        Assert.Equal(1, _harness.Profile.ChallengeCountWithoutInitializing("coins_offer"));
        Assert.Equal(1, _harness.Profile.ChallengeCount("World_1_Level_2"));
        // No initializer has loaded the new profile, so the coins and the hat are checked in the
        // store. The counts above fall back to it by themselves.
        Assert.Equal(1000, _harness.Settings.GetInt("coins_total"));
        Assert.Equal(1, _harness.Settings.GetInt("hat_halo_collected"));
        Assert.Equal(1, _harness.Settings.GetInt("hat_halo_equipped"));
    }

    private enum Step
    {
        Coins,
        Count,
        Hat,
        /// <summary>
        /// Lets some answers through between changes, so that writers meet at different stages.
        /// </summary>
        Drain,
    }

    [Fact]
    public void Writers_started_and_answered_in_any_interleaving_leave_the_document_equal_to_the_profile()
    {
        // Each script has 1 to 25 steps. The value serves as balance, count, worn flag or number
        // of drains, depending on the step, and the index picks from the four keys or four hats
        // below.
        var steps = Gen.Select(Gen.Enum<Step>(), Gen.Int[0, 500], Gen.Int[0, 3], (step, value, index) => (step, value, index)).Array[1, 25];
        string[] counts = ["challenge_infected", "World_1_Level_4", "coins_offer", "World_3_Level_1"];
        string[] hats = ["cap", "bow", "crown", "halo"];

        // Scripts run on one thread because each harness replaces the process-wide services, and
        // scripts running side by side would use each other's doubles.
        steps.Sample(
            script =>
            {
                using var harness = new ProfileHarness();
                harness.GoOnline();
                harness.PutDocument("""{"Coins":0,"PurchasedAddOns":[],"EquippedAddOns":[],"ChallengeCounts":{}}""");
                // Remembers which counts the script set, since the map has no entry for the others
                // and indexing it would throw.
                var touched = new HashSet<string>();
                var profile = harness.Profile;
                foreach (var (step, value, index) in script)
                {
                    switch (step)
                    {
                        case Step.Coins:
                            profile.Coins = value;
                            break;
                        case Step.Count:
                            profile.SetChallengeCount(counts[index], value);
                            touched.Add(counts[index]);
                            break;
                        case Step.Hat:
                            var hat = harness.Hat(hats[index]);
                            hat.Collected = true;
                            // An even value puts the hat on and an odd one takes it off, so a
                            // script can switch the same hat back and forth.
                            hat.Equipped = value % 2 == 0;
                            profile.UpdateCollectible(hat);
                            break;
                        default:
                            // Drains one to three times: a value of 6 gives one drain, 7 gives two
                            // and 8 gives three.
                            for (var i = 0; i <= value % 3; i++)
                            {
                                harness.Queue.Drain();
                            }

                            break;
                    }
                }

                // Lets the remaining writers finish. Before this the document may lag behind the
                // profile.
                harness.Settle();
                var document = harness.Document!;
                Assert.Equal(profile.Coins, (int)document["Coins"]!);
                foreach (var key in touched)
                {
                    Assert.Equal(profile.ChallengeCounts[key], (int)document["ChallengeCounts"]![key]!);
                    Assert.Equal(profile.ChallengeCounts[key], harness.Settings.Saved[key]);
                }

                var worn = document["EquippedAddOns"]!.AsArray().Select(node => (string)node!).ToHashSet();
                var owned = document["PurchasedAddOns"]!.AsArray().Select(node => (string)node!).ToHashSet();
                foreach (var hat in profile.AddOns.Where(hat => hat.Collected))
                {
                    Assert.Contains(hat.Name, owned);
                    Assert.Equal(hat.Equipped, worn.Contains(hat.Name));
                }

                // The loop above covers collected hats only. This checks the other direction, that
                // the document lists no hat as worn that the profile does not wear.
                Assert.All(worn, name => Assert.True(harness.Hat(name).Equipped));
            },
            iter: 300,
            threads: 1);
    }
}
