/*
 * Exercises a document store kept in one SQLite file: reads and writes, merging, damaged files,
 * locks held by other programs, and changes that have to wait on disk for a later start. The
 * database does its work in the background and hands answers to the main-thread queue, so the
 * tests call, then drain the queue until the task completes. Accepted and stored are different
 * states: a write can be answered while the file is locked, and IsIdle or StoredBody tells whether
 * it has landed. Opening a second database on the same path stands for the next start of the game.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Memfit.Platform.Services;
using Memfit.TestSupport;
using Microsoft.Data.Sqlite;

namespace Memfit.Platform.Tests.Services;

public sealed class SqliteCloudDocumentDatabaseTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MainThreadQueue _queue = new();
    /// <summary>
    /// Opened with the default timeouts and no warnings. Tests that need short deadlines, captured
    /// warnings or a prepared file open a database of their own.
    /// </summary>
    private readonly SqliteCloudDocumentDatabase _database;

    public SqliteCloudDocumentDatabaseTests() =>
        _database = new SqliteCloudDocumentDatabase(_folder.File(SqliteCloudDocumentDatabase.FileName), _queue, TextWriter.Null);

    /// <summary>
    /// The database closes before its folder is deleted. Some tests have already closed it to
    /// reopen the file, so a second Dispose must do no harm.
    /// </summary>
    public void Dispose()
    {
        _database.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The property names are the field names in the stored document. A list or map left null is
    /// not written at all, so a merge with it leaves the stored one alone.
    /// </summary>
    private sealed class Profile
    {
        public int Coins { get; set; }

        public List<string>? PurchasedAddOns { get; set; }

        public Dictionary<string, int>? ChallengeCounts { get; set; }
    }

    private T Await<T>(Task<T> task)
    {
        Settle(task);
        return task.Result;
    }

    /// <summary>
    /// For writes, which have no result: a failure is reported with the text of its exception.
    /// </summary>
    private void Await(Task task)
    {
        Settle(task);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
    }

    /// <summary>Drains the queue, as frames would, until the task has its answer; never answered inside the call.</summary>
    private void Settle(Task task)
    {
        Assert.False(task.IsCompleted, "answered inside the call");
        DrainUntil(() => task.IsCompleted);
    }

    /// <summary>
    /// Background work may finish at any moment, so one drain is not enough; this repeats until the
    /// condition holds or ten seconds pass. The comparison with 0 makes a drain run before each
    /// look at the condition.
    /// </summary>
    private void DrainUntil(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() => _queue.Drain() >= 0 && done(), TimeSpan.FromSeconds(10)), "never answered");

    [Fact]
    public void A_missing_document_is_answered_as_not_existing_on_the_next_drain()
    {
        var snapshot = Await(_database.GetDocumentAsync("users", "nobody"));
        Assert.False(snapshot.Exists);
        Assert.Empty(snapshot.FieldNames);
        // A field that is not there reads as the default of its type instead of throwing.
        Assert.Equal(0, snapshot.GetValue<int>("Coins"));
    }

    /// <summary>
    /// Merging goes into nested maps key by key but replaces a list as a whole, so ["cap","bow"]
    /// merged with ["bow"] leaves ["bow"]. An empty first text means that no document is stored
    /// beforehand, and a merge then creates it.
    /// </summary>
    public static TheoryData<string, string, SetMode, string> Writes => new()
    {
        // stored, written, mode, stored afterwards
        { """{"Coins":5,"PurchasedAddOns":["cap"]}""", """{"Coins":9}""", SetMode.Overwrite, """{"Coins":9}""" },
        { """{"Coins":5,"PurchasedAddOns":["cap"]}""", """{"Coins":9}""", SetMode.MergeAll, """{"Coins":9,"PurchasedAddOns":["cap"]}""" },
        { """{"ChallengeCounts":{"a":1,"b":2}}""", """{"ChallengeCounts":{"b":7,"c":3}}""", SetMode.MergeAll, """{"ChallengeCounts":{"a":1,"b":7,"c":3}}""" },
        { """{"ChallengeCounts":{"a":1}}""", """{"ChallengeCounts":{"b":2}}""", SetMode.Overwrite, """{"ChallengeCounts":{"b":2}}""" },
        { """{"PurchasedAddOns":["cap","bow"]}""", """{"PurchasedAddOns":["bow"]}""", SetMode.MergeAll, """{"PurchasedAddOns":["bow"]}""" },
        { "", """{"Coins":1}""", SetMode.MergeAll, """{"Coins":1}""" },
        { "", "{}", SetMode.Overwrite, "{}" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Plain_writes_replace_the_document_and_merge_all_writes_keep_unwritten_fields(
        string stored, string written, SetMode mode, string expected)
    {
        if (stored.Length > 0)
        {
            Await(_database.SetDocumentAsync("users", "u1", JsonNode.Parse(stored)!.AsObject(), SetMode.Overwrite));
        }

        Await(_database.SetDocumentAsync("users", "u1", JsonNode.Parse(written)!.AsObject(), mode));

        var snapshot = Await(_database.GetDocumentAsync("users", "u1"));
        Assert.True(snapshot.Exists);
        // DeepEquals ignores the order of properties, which a merge is free to change.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(ToJson(snapshot))));
    }

    private static string ToJson(CloudDocumentSnapshot snapshot)
    {
        var fields = new JsonObject();
        foreach (var name in snapshot.FieldNames)
        {
            // A JsonNode can have only one parent, and adding one that still belongs to another
            // object throws, hence the clone.
            fields[name] = snapshot.GetValue<JsonNode>(name)?.DeepClone();
        }

        return fields.ToJsonString();
    }

    [Fact]
    public void Objects_are_stored_field_by_property_name_and_read_back_typed_across_a_reopen()
    {
        var profile = new Profile { Coins = 300, PurchasedAddOns = ["cap", "bow"] };
        Await(_database.SetDocumentAsync("users", "u1", profile, SetMode.Overwrite));
        // Closed first, so the second database can answer only from the file.
        _database.Dispose();

        using var reopened = new SqliteCloudDocumentDatabase(_database.FilePath, _queue, TextWriter.Null);
        var snapshot = Await(reopened.GetDocumentAsync("users", "u1"));

        // Sorted before comparing, so the test does not depend on the order of fields.
        // ChallengeCounts is missing because it was null.
        Assert.Equal(["Coins", "PurchasedAddOns"], snapshot.FieldNames.Order());
        Assert.False(snapshot.ContainsField("ChallengeCounts"));
        var read = snapshot.ConvertTo<Profile>();
        Assert.Equal(300, read.Coins);
        Assert.Equal(["cap", "bow"], read.PurchasedAddOns);
        Assert.Null(read.ChallengeCounts);
        Assert.Equal(300, snapshot.GetValue<int>("Coins"));
    }

    [Theory]
    [InlineData("""{"Coins":"many"}""")]
    [InlineData("""{"Coins":2.5}""")]
    [InlineData("""{"PurchasedAddOns":"cap"}""")]
    [InlineData("""{"ChallengeCounts":["a"]}""")]
    public void A_document_that_does_not_fit_the_type_fails_conversion(string stored)
    {
        // Written as raw JSON, which is stored without regard to Profile; the mismatch shows up
        // only at the conversion.
        Await(_database.SetDocumentAsync("users", "u1", JsonNode.Parse(stored)!.AsObject(), SetMode.Overwrite));
        var snapshot = Await(_database.GetDocumentAsync("users", "u1"));
        Assert.Throws<CloudDatabaseException>(snapshot.ConvertTo<Profile>);
    }

    [Theory]
    [InlineData("x'); DROP TABLE documents; --")]
    [InlineData("../../outside")]
    [InlineData("\"quoted\" \\ id")]
    public void Hostile_ids_are_plain_values_that_touch_no_other_document_or_file(string id)
    {
        Await(_database.SetDocumentAsync("users", "other", new Profile { Coins = 1 }, SetMode.Overwrite));
        Await(_database.SetDocumentAsync("users", id, new Profile { Coins = 2 }, SetMode.Overwrite));

        Assert.Equal(2, Await(_database.GetDocumentAsync("users", id)).GetValue<int>("Coins"));
        Assert.Equal(1, Await(_database.GetDocumentAsync("users", "other")).GetValue<int>("Coins"));
        // The collection is part of the key, so the same id under another collection is another
        // document.
        Assert.False(Await(_database.GetDocumentAsync("other", id)).Exists);
        // Only the database file is in the folder, so an id that looks like a path created nothing
        // here.
        Assert.Equal([SqliteCloudDocumentDatabase.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_corrupt_database_file_is_kept_aside_and_a_new_one_started_with_a_warning()
    {
        var path = _folder.File("broken.db");
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes on every run.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);
        var warnings = new StringWriter();
        using var database = new SqliteCloudDocumentDatabase(path, _queue, warnings);

        var check = new LocalCloudServices(database).CheckAvailabilityAsync();
        // By the time the check is answered, the broken file has been moved and an empty database
        // opened, so the services count as available.
        Assert.Equal(CloudAvailability.Available, Await(check));

        Assert.NotNull(database.MovedAsidePath);
        Assert.Equal(garbage, File.ReadAllBytes(database.MovedAsidePath));
        Assert.Contains("unreadable", warnings.ToString(), StringComparison.Ordinal);
        Assert.False(Await(database.GetDocumentAsync("users", "u1")).Exists);
        // A merge into the new, empty database creates the document.
        Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 4 }, SetMode.MergeAll));
        Assert.Equal(4, Await(database.GetDocumentAsync("users", "u1")).GetValue<int>("Coins"));
    }

    [Fact]
    public void A_database_that_cannot_be_opened_makes_the_services_unavailable_and_operations_fail()
    {
        var path = _folder.File("a-folder.db");
        // A directory can never be opened as a database file, whatever rights the user running the
        // tests has.
        Directory.CreateDirectory(path);
        using var database = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null);

        Assert.Equal(CloudAvailability.Unavailable, Await(new LocalCloudServices(database).CheckAvailabilityAsync()));
        var read = database.GetDocumentAsync("users", "u1");
        var write = database.SetDocumentAsync("users", "u1", new Profile(), SetMode.MergeAll);
        // Both calls are made before any drain, so even with no usable file the failure comes as
        // an answer and not out of the call.
        Assert.False(read.IsCompleted || write.IsCompleted);
        DrainUntil(() => read.IsCompleted && write.IsCompleted);
        // The task wraps its failure in an AggregateException, so the database's own exception is
        // the inner one.
        Assert.IsType<CloudDatabaseException>(read.Exception?.InnerException);
        Assert.IsType<CloudDatabaseException>(write.Exception?.InnerException);
        Assert.True(Directory.Exists(path));
    }

    /// <summary>
    /// Deadlines in milliseconds, so the tests with a held lock reach them quickly instead of
    /// waiting out the default ones.
    /// </summary>
    private static readonly CloudDatabaseTimeouts Short =
        new(TimeSpan.FromMilliseconds(150), TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(50));

    /// <summary>Another program's open write transaction on the file, as the sqlite3 shell leaves one.</summary>
    private static SqliteConnection HoldLock(string path) => OtherProgram.Writing(path);

    /// <summary>
    /// Reads the file through a separate connection, so it shows what has really landed and not
    /// what the database still holds in memory. Pooling is off so that closing lets go of the file.
    /// It looks up by id alone, and gives an empty text for a missing row or a body that is not
    /// text.
    /// </summary>
    private static string StoredBody(string path, string id)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM documents WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        return command.ExecuteScalar() as string ?? "";
    }

    [Fact]
    public async Task Under_another_programs_lock_writes_wait_in_the_background_and_land_in_order_once_it_goes()
    {
        var warnings = new StringWriter();
        using var database = new SqliteCloudDocumentDatabase(_folder.File("locked.db"), _queue, warnings, Short);
        Await(database.SetDocumentAsync("users", "u1", JsonNode.Parse("""{"Coins":1,"ChallengeCounts":{"a":1}}""")!.AsObject(), SetMode.Overwrite));

        var writes = new List<Task>();
        // The lock lasts exactly as long as this block; the writes can land only after it ends.
        using (HoldLock(database.FilePath))
        {
            var started = Stopwatch.GetTimestamp();
            writes.Add(database.SetDocumentAsync("users", "u1", new Profile { Coins = 2 }, SetMode.MergeAll));
            writes.Add(database.SetDocumentAsync("users", "u1", new Profile { ChallengeCounts = new() { ["b"] = 2 } }, SetMode.MergeAll));
            writes.Add(database.SetDocumentAsync("users", "u1", new Profile { Coins = 3 }, SetMode.MergeAll));
            var read = database.GetDocumentAsync("users", "u1");
            // Four calls together return in under half the busy timeout, so none of them waits for
            // the lock on the caller's thread.
            Assert.True(Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(SqliteCloudDocumentDatabase.BusyTimeoutSeconds) / 2);

            // Accepted while waiting; a read meanwhile sees this process's own writes.
            DrainUntil(() => writes.TrueForAll(write => write.IsCompletedSuccessfully) && read.IsCompletedSuccessfully);
            var snapshot = await read;
            Assert.Equal(3, snapshot.GetValue<int>("Coins"));
            Assert.Equal(2, snapshot.GetValue<Dictionary<string, int>>("ChallengeCounts")!["b"]);
            // The writes were answered as successful, yet they are still waiting for the file.
            Assert.False(database.IsIdle);
        }

        DrainUntil(() => database.IsIdle);
        // Written in the order of the calls: the last one sets the balance to 3, and the merge of
        // b keeps the a that was stored before the lock.
        Assert.True(JsonNode.DeepEquals(
            JsonNode.Parse("""{"Coins":3,"ChallengeCounts":{"a":1,"b":2}}"""), JsonNode.Parse(StoredBody(database.FilePath, "u1"))));
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three writes were held up by the same lock, but it is reported once.
        Assert.Contains("locked by another program", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void Under_another_programs_lock_a_read_of_an_unknown_document_fails_in_time_with_a_warning()
    {
        var warnings = new StringWriter();
        var path = _folder.File("locked.db");
        // Written and closed by a separate database, so the one opened below has no changes of its
        // own from which it could answer a read.
        using (var setup = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null))
        {
            Await(setup.SetDocumentAsync("users", "u1", new Profile { Coins = 5 }, SetMode.Overwrite));
        }

        using (var database = new SqliteCloudDocumentDatabase(path, _queue, warnings, Short))
        using (HoldLock(path))
        {
            var read = database.GetDocumentAsync("users", "u1");
            Settle(read);
            // With nothing in memory to answer from, the read fails at its deadline instead of
            // waiting for as long as the lock stays.
            Assert.IsType<CloudDatabaseException>(read.Exception?.InnerException);
            Assert.Contains("did not finish", warnings.ToString(), StringComparison.Ordinal);
        }

        // The short read deadline can still be spent behind the timed-out read's busy wait, so the document is
        // checked through a fresh connection.
        using var again = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null);
        Assert.Equal(5, Await(again.GetDocumentAsync("users", "u1")).GetValue<int>("Coins"));
    }

    [Fact]
    public void Closing_under_a_lock_that_stays_is_prompt_and_names_the_change_not_written()
    {
        var warnings = new StringWriter();
        var database = new SqliteCloudDocumentDatabase(_folder.File("locked.db"), _queue, warnings, Short);
        Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 1 }, SetMode.Overwrite));
        // Held until the test ends, so the close below can never get its change into the file.
        using var holder = HoldLock(database.FilePath);
        // Await succeeds although the lock is held: the change is accepted, not stored, and the
        // close has to account for it.
        Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 42 }, SetMode.MergeAll));

        var started = Stopwatch.GetTimestamp();
        database.Dispose();

        // The close may spend one busy wait on a last attempt, and two seconds are allowed on top.
        Assert.True(Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(SqliteCloudDocumentDatabase.BusyTimeoutSeconds + 2));
        // The warning gives collection, id, mode and fields, which is enough to redo the change by
        // hand.
        Assert.Contains("""not written: users/u1 merge {"Coins":42}""", warnings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Changes_a_close_under_a_lasting_lock_could_not_write_land_at_the_next_open_before_anything_else()
    {
        var path = _folder.File("locked.db");
        var database = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null, Short);
        Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 3000, PurchasedAddOns = ["bow"] }, SetMode.Overwrite));
        using (HoldLock(path))
        {
            // A hat bought while another program holds the file, then the game closes.
            Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 2500, PurchasedAddOns = ["bow", "cap"] }, SetMode.MergeAll));
            Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 2600 }, SetMode.MergeAll));
            // Closed while the lock is still held, so both changes go to the file of unwritten
            // changes.
            database.Dispose();
        }

        Assert.True(File.Exists(database.UnwrittenPath));
        using var next = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null, Short);
        // This first read already sees both changes in order, 3000 to 2500 to 2600, so they were
        // applied before it was answered.
        var snapshot = Await(next.GetDocumentAsync("users", "u1"));
        Assert.Equal(2600, snapshot.GetValue<int>("Coins"));
        Assert.Equal(["bow", "cap"], snapshot.GetValue<List<string>>("PurchasedAddOns"));
        Assert.False(File.Exists(next.UnwrittenPath));

        // Written once: a later change is not undone by the next open.
        Await(next.SetDocumentAsync("users", "u1", new Profile { Coins = 10 }, SetMode.MergeAll));
        // Closed by hand so that the third database opens after it; the using at the end of the
        // method closes it again.
        next.Dispose();
        using var third = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null, Short);
        // Reads 10. If the kept changes were applied a second time, the balance would be back at
        // 2600.
        Assert.Equal(10, Await(third.GetDocumentAsync("users", "u1")).GetValue<int>("Coins"));
    }

    /// <summary>The changes the database keeps on disk for later, as (document id, fields) in order.</summary>
    private static List<(string Id, string Fields)> Kept(SqliteCloudDocumentDatabase database) =>
        File.Exists(database.UnwrittenPath)
            ? JsonNode.Parse(File.ReadAllText(database.UnwrittenPath))!.AsArray()
                .Select(entry => ((string)entry!["id"]!, entry["fields"]!.ToJsonString())).ToList()
            : [];

    [Fact]
    public void A_write_that_meets_the_lock_is_on_disk_before_it_counts_as_accepted_and_leaves_the_disk_once_it_lands()
    {
        var database = new SqliteCloudDocumentDatabase(_folder.File("locked.db"), _queue, TextWriter.Null, Short);
        Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 1 }, SetMode.Overwrite));
        using (HoldLock(database.FilePath))
        {
            // Accepted means a kill or a power cut from now on loses neither.
            Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 42 }, SetMode.MergeAll));
            // Checked straight after the answer and with the lock still held: acceptance has to
            // come after the change is on disk.
            Assert.Equal([("u1", """{"Coins":42}""")], Kept(database));
            Await(database.SetDocumentAsync("users", "u1", new Profile { Coins = 43 }, SetMode.MergeAll));
            // Changes are kept one by one in the order they were made, not folded into one, so
            // replaying them gives the same result as the writes.
            Assert.Equal([("u1", """{"Coins":42}"""), ("u1", """{"Coins":43}""")], Kept(database));
        }

        // The lock is gone; being idle means that the waiting changes have landed, after which
        // their file must be gone as well.
        DrainUntil(() => database.IsIdle);
        Assert.Empty(Kept(database));
        Assert.False(File.Exists(database.UnwrittenPath));
        database.Dispose();
        Assert.Equal("""{"Coins":43}""", StoredBody(database.FilePath, "u1"));
    }

    /// <summary>A way for the file to refuse writes, and to take them again; for root as well as for a player.</summary>
    public sealed record StorageFault(string Name, Action<string> BeforeOpen, Action<string> AfterOpen, Action<string> Mend, string Reason)
    {
        /// <summary>
        /// xunit uses this text to name the case in its results.
        /// </summary>
        public override string ToString() => Name;
    }

    // SQLite opens a file whose header asks for a newer writer read-only, whoever opens it: the same refusal as mode
    // 444 gives a player. A directory where SQLite puts its journal makes every write fail on the disk.
    private static void WriteVersion(string path, byte version)
    {
        // Offset 18 of an SQLite header is the write version. 1 stands for a rollback journal, and
        // 3 is above the highest version SQLite writes, so it opens the file for reading only.
        var bytes = File.ReadAllBytes(path);
        bytes[18] = version;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Each fault is set at the moment it can work: the header byte before the database opens the
    /// file, the journal directory after the first read. The last text is SQLite's own message,
    /// which the warning has to quote.
    /// </summary>
    public static TheoryData<StorageFault> StorageFaults => new()
    {
        new StorageFault("read-only file", path => WriteVersion(path, 3), _ => { }, path => WriteVersion(path, 1), "attempt to write a readonly database"),
        new StorageFault("failing disk", _ => { }, path => Directory.CreateDirectory(path + "-journal"), path => Directory.Delete(path + "-journal"), "disk I/O error"),
    };

    [Theory]
    [MemberData(nameof(StorageFaults))]
    public void A_write_the_file_cannot_take_is_kept_with_one_warning_and_written_once_by_the_next_start_that_can(StorageFault fault)
    {
        var path = _folder.File("profile.db");
        using (var first = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null))
        {
            Await(first.SetDocumentAsync("users", "u1", new Profile { Coins = 5, PurchasedAddOns = ["cap"] }, SetMode.Overwrite));
        }

        fault.BeforeOpen(path);
        var warnings = new StringWriter();
        var database = new SqliteCloudDocumentDatabase(path, _queue, warnings);
        // Reading still works under either fault, so the database is open and only writing is
        // refused.
        Assert.Equal(5, Await(database.GetDocumentAsync("users", "u1")).GetValue<int>("Coins"));
        fault.AfterOpen(path);

        // The game goes on as if written, and sees its changes.
        Await(database.SetDocumentAsync("users", "u1", JsonNode.Parse("""{"Coins":3005}""")!.AsObject(), SetMode.MergeAll));
        Await(database.SetDocumentAsync("users", "u1", JsonNode.Parse("""{"PurchasedAddOns":["cap","bow"]}""")!.AsObject(), SetMode.MergeAll));
        var seen = Await(database.GetDocumentAsync("users", "u1"));
        Assert.Equal(3005, seen.GetValue<int>("Coins"));
        Assert.Equal(["cap", "bow"], seen.GetValue<List<string>>("PurchasedAddOns"));
        // The two merges are kept apart and in order, as with a lock.
        Assert.Equal([("u1", """{"Coins":3005}"""), ("u1", """{"PurchasedAddOns":["cap","bow"]}""")], Kept(database));
        database.Dispose();

        // Two writes failed for the same reason, but there is one warning, and it names the file
        // and the cause.
        var warning = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains(fault.Reason, warning, StringComparison.Ordinal);

        fault.Mend(path);
        // The first start applies the kept changes and removes their file. The second finds no
        // such file and must still read 3005, which shows that the changes are in the database
        // itself.
        for (var start = 0; start < 2; start++)
        {
            using var next = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null);
            Assert.Equal(3005, Await(next.GetDocumentAsync("users", "u1")).GetValue<int>("Coins"));
            Assert.False(File.Exists(next.UnwrittenPath));
        }

        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"Coins":3005,"PurchasedAddOns":["cap","bow"]}"""), JsonNode.Parse(StoredBody(path, "u1"))));
    }

    /// <summary>
    /// A valid change that the cases below damage by replacing parts of its text. It sets the
    /// balance to 40 where 5 is stored, so the balance tells whether it was applied.
    /// </summary>
    private const string GoodChange = """{"collection":"users","id":"u1","mode":"merge","fields":{"Coins":40}}""";

    /// <summary>
    /// Three kinds of damage are told apart. A file that is no list of changes is set aside whole
    /// and nothing is applied. An entry that is no change at all, such as 7 or one without a
    /// collection, also sets the file aside, but its sound neighbours are applied. A value of the
    /// wrong type for its field, or a tail after the list, brings only a warning.
    /// </summary>
    public static TheoryData<string, string, int, bool> KeptFiles => new()
    {
        // the file of kept changes, a part of the warning, the stored balance after the next open, kept aside whole
        { "null", "unreadable", 5, true },
        { GoodChange.Replace("merge", "set", StringComparison.Ordinal)[..^1], "unreadable", 5, true },
        { """{"changes":[]}""", "not a list of changes", 5, true },
        { "[]", "", 5, false },
        { "[" + GoodChange.Replace("40", "\"lots\"", StringComparison.Ordinal) + "," + GoodChange + "]", "Coins is text", 40, false },
        { "[" + GoodChange + "," + GoodChange.Replace("40", "2.5", StringComparison.Ordinal) + "]", "Coins is a number", 40, false },
        { "[" + GoodChange.Replace("{\"Coins\":40}", "{\"ChallengeCounts\":{\"b\":[1]}}", StringComparison.Ordinal) + "]", "ChallengeCounts.b is a list", 5, false },
        { "[" + GoodChange + "]\0\0\0\0", "ignored 4 NUL bytes", 40, false },
        { "[" + GoodChange + "]]}", "ignored 2 stray bytes", 40, false },
        { "[7," + GoodChange + "]", "change 1 kept", 40, true },
        { "[" + GoodChange.Replace("\"users\"", "null", StringComparison.Ordinal) + "," + GoodChange + "]", "no collection", 40, true },
        { "[" + GoodChange.Replace("\"merge\"", "\"add\"", StringComparison.Ordinal) + "," + GoodChange + "]", "neither set nor merge", 40, true },
    };

    [Theory]
    [MemberData(nameof(KeptFiles))]
    public void Kept_changes_that_are_not_changes_of_the_document_are_dropped_with_a_warning_and_the_rest_written(
        string kept, string warned, int coins, bool keptAside)
    {
        var path = _folder.File("profile.db");
        using (var first = new SqliteCloudDocumentDatabase(path, _queue, TextWriter.Null))
        {
            Await(first.SetDocumentAsync("users", "u1", JsonNode.Parse("""{"Coins":5,"ChallengeCounts":{"a":1}}""")!.AsObject(), SetMode.Overwrite));
            // Placed by hand after the write has landed, so the next open finds it as if an
            // earlier run had left it.
            File.WriteAllText(first.UnwrittenPath, kept);
        }

        var warnings = new StringWriter();
        using (var database = new SqliteCloudDocumentDatabase(path, _queue, warnings))
        {
            Assert.Equal(coins, Await(database.GetDocumentAsync("users", "u1")).GetValue<int>("Coins"));
            // The file of kept changes goes away once they are dealt with, so the test waits for
            // that before looking.
            DrainUntil(() => database.IsIdle);
            Assert.False(File.Exists(database.UnwrittenPath));
        }

        Assert.Contains(warned, warnings.ToString(), StringComparison.Ordinal);
        // Read from the database file, so the balance is stored and not merely remembered.
        Assert.Equal(coins, JsonNode.Parse(StoredBody(path, "u1"))!["Coins"]!.GetValue<int>());
        var aside = Directory.GetFiles(_folder.Path, "profile.db.unwritten.json.unreadable-*");
        // A file set aside holds the whole original text, including the changes that were applied;
        // otherwise no copy may exist.
        Assert.Equal(keptAside ? [kept] : [], aside.Select(File.ReadAllText));
    }

    [Fact]
    public void A_documents_table_of_other_columns_is_named_once_and_left_as_it_is()
    {
        var path = _folder.File("other.db");
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The key columns are the expected ones, but the third is called data where the
            // database uses body.
            command.CommandText = "CREATE TABLE documents (collection TEXT, id TEXT, data TEXT, PRIMARY KEY (collection, id)); INSERT INTO documents VALUES ('users', 'u1', '{}')";
            command.ExecuteNonQuery();
        }

        var before = File.ReadAllBytes(path);
        var warnings = new StringWriter();
        using (var database = new SqliteCloudDocumentDatabase(path, _queue, warnings))
        {
            // The availability check, the open and the read each fail on the same table, yet the
            // warning below must appear only once.
            Assert.Equal(CloudAvailability.Unavailable, Await(new LocalCloudServices(database).CheckAvailabilityAsync()));
            Assert.False(Await(database.OpenAsync()));
            var read = database.GetDocumentAsync("users", "u1");
            Settle(read);
            Assert.IsType<CloudDatabaseException>(read.Exception?.InnerException);
        }

        var warning = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains("columns (collection (key), id (key), data)", warning, StringComparison.Ordinal);
        // Compares every byte of the file, so neither the table nor its row was altered and
        // nothing was added.
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// SQL literals, not plain texts: a blob where text belongs, an object nested 100 deep, which
    /// is beyond the default limit of 64 in System.Text.Json, and a list instead of an object.
    /// </summary>
    public static TheoryData<string> UnreadableBodies => new()
    {
        "x'7b7d'",
        "'" + string.Concat(Enumerable.Repeat("{\"a\":", 100)) + "1" + new string('}', 100) + "'",
        "'[1, 2]'",
    };

    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public void A_stored_body_that_is_no_readable_json_object_fails_to_read_and_is_not_merged_over(string body)
    {
        Await(_database.SetDocumentAsync("users", "u1", new Profile { Coins = 1 }, SetMode.Overwrite));
        // Closed before the row is changed, so the reopened database has to read the altered body
        // from the file.
        _database.Dispose();
        using (var connection = new SqliteConnection($"Data Source={_database.FilePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The body is an SQL literal and so has to be part of the statement; a parameter would
            // store it as text. No WHERE is needed with only one row.
            command.CommandText = $"UPDATE documents SET body = {body}";
            command.ExecuteNonQuery();
        }

        // The blob reads as an empty text here. A merge that went through would store text in its
        // place and show up in the later comparison.
        var kept = StoredBody(_database.FilePath, "u1");
        var warnings = new StringWriter();
        using var reopened = new SqliteCloudDocumentDatabase(_database.FilePath, _queue, warnings);
        var read = reopened.GetDocumentAsync("users", "u1");
        Settle(read);
        Assert.IsType<CloudDatabaseException>(read.Exception?.InnerException);
        // A merge needs the stored fields first. As they cannot be read, it must fail instead of
        // treating the document as empty and writing over it.
        var write = reopened.SetDocumentAsync("users", "u1", new Profile { Coins = 2 }, SetMode.MergeAll);
        Settle(write);
        Assert.IsType<CloudDatabaseException>(write.Exception?.InnerException);

        Assert.Equal(kept, StoredBody(_database.FilePath, "u1"));
        Assert.Contains("users/u1", warnings.ToString(), StringComparison.Ordinal);
    }
}
