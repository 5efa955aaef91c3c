using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Memfit.Platform.Services;

/// <summary>How long the profile database waits on a lock that another program holds on its file.</summary>
/// <param name="Read">a read still unanswered after this long is answered from what this process knows, or fails</param>
/// <param name="RetryDelay">the pause between two tries of a write that met the lock</param>
/// <param name="ShutdownFlush">at close, how long waiting writes still get to land</param>
public sealed record CloudDatabaseTimeouts(TimeSpan Read, TimeSpan RetryDelay, TimeSpan ShutdownFlush)
{
    public static CloudDatabaseTimeouts Default { get; } =
        new(TimeSpan.FromSeconds(1.5), TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(2));
}

/// <summary>
/// The desktop stand-in for the hosted document database: one SQLite file in the data folder.
/// Every write is a transaction; collection names and document ids are only ever query parameters.
/// All file work runs on one background thread and every answer arrives through the main-thread queue, so a slow
/// or locked file never stalls a frame. Writes land in the order they were made. A write that meets another
/// program's lock, or a file that cannot take writes (read-only, full disk), is still accepted: it is first written
/// down in <see cref="UnwrittenPath"/>, then tried again in the background until it lands (a lock) or left for the
/// next start (a file that cannot take writes); reads meanwhile see it, and opens and reads never wait behind it.
/// A file that is not a usable database is moved aside (kept) and a new one is started with a warning.
/// </summary>
public sealed class SqliteCloudDocumentDatabase : ICloudDocumentDatabase, IDisposable
{
    public const string FileName = "cloud.db";

    /// <summary>Seconds one statement waits for a lock before it reports the file busy (the library's shortest).</summary>
    public const int BusyTimeoutSeconds = 1;

    /// <summary>The deepest nesting of a stored document that is read.</summary>
    public const int MaxDocumentDepth = 64;

    private readonly MainThreadQueue? _queue;
    private readonly TextWriter _warnings;
    private readonly CloudDatabaseTimeouts _timeouts;
    private readonly BlockingCollection<Operation> _operations = new();
    private readonly Thread _worker;
    private readonly object _gate = new();

    // Under _gate. What this process last knew of each document: as read or written, with the writes still
    // waiting applied; and how many writes of each document have not landed yet.
    private readonly Dictionary<DocumentKey, JsonObject> _known = [];
    private readonly Dictionary<DocumentKey, int> _waitingWrites = [];
    private List<WriteOperation> _unwritten = [];
    private bool _locked;
    private bool _closing;

    private int _inFlight;
    private long _flushDeadline = long.MaxValue;

    // Worker thread only (and the constructor, before the worker starts).
    private readonly SqliteDocumentFile _file;

    // Writes made and not landed yet, in order; while _holding they have been accepted, each is in UnwrittenPath.
    private readonly List<WriteOperation> _pending = [];
    private bool _holding;
    private bool _keptOnDisk;
    private string? _notKept;
    private string? _unwritable;
    private bool _gaveUp;
    private long _nextTry;

    public SqliteCloudDocumentDatabase(
        string filePath, MainThreadQueue? queue = null, TextWriter? warnings = null, CloudDatabaseTimeouts? timeouts = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _queue = queue;
        _warnings = TextWriter.Synchronized(warnings ?? Console.Error);
        _timeouts = timeouts ?? CloudDatabaseTimeouts.Default;
        _file = new SqliteDocumentFile(FilePath, _warnings);
        LoadKeptChanges();
        _worker = new Thread(Work) { IsBackground = true, Name = "profile database" };
        _worker.Start();

        // Writes still waiting at exit get their bounded last chance, and what stays unwritten is named.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath { get; }

    /// <summary>
    /// The changes accepted and not written yet, kept on disk from the moment a write has to wait or cannot be made
    /// until it lands: after a lasting lock, a file that cannot take writes or a killed game, the next open writes
    /// them first, in order, in the background, and removes each from the file once it has landed.
    /// </summary>
    public string UnwrittenPath => FilePath + ".unwritten.json";

    /// <summary>Where an unusable database file was moved, if one was found.</summary>
    public string? MovedAsidePath => _file.MovedAsidePath;

    /// <summary>True when no operation is queued, running or waiting to land (its answer may still wait in the main-thread queue).</summary>
    public bool IsIdle => Volatile.Read(ref _inFlight) == 0;

    public static SqliteCloudDocumentDatabase InFolder(string dataFolder, MainThreadQueue? queue = null) =>
        new(Path.Combine(dataFolder, FileName), queue);

    /// <summary>Opens the database in the background, recovering from a broken file; false when it cannot be used now.</summary>
    public Task<bool> OpenAsync()
    {
        var answer = new MainThreadAnswer<bool>(_queue);
        if (!Enqueue(new OpenOperation(answer)))
        {
            answer.TrySucceed(false);
        }

        return answer.Task;
    }

    public Task<CloudDocumentSnapshot> GetDocumentAsync(string collection, string documentId)
    {
        ArgumentException.ThrowIfNullOrEmpty(collection);
        ArgumentException.ThrowIfNullOrEmpty(documentId);
        var key = new DocumentKey(collection, documentId);
        var answer = new MainThreadAnswer<CloudDocumentSnapshot>(_queue);
        lock (_gate)
        {
            // The file cannot show writes that are still waiting; what this process knows already holds them.
            if (_known.TryGetValue(key, out var known) && (_locked || _waitingWrites.ContainsKey(key)))
            {
                answer.TrySucceed(new CloudDocumentSnapshot(collection, documentId, known));
                return answer.Task;
            }
        }

        var read = new ReadOperation(key, answer);
        if (!Enqueue(read))
        {
            answer.TryFail(Closed());
            return answer.Task;
        }

        _ = Task.Delay(_timeouts.Read).ContinueWith(_ => ReadTimedOut(read), TaskScheduler.Default);
        return answer.Task;
    }

    public Task SetDocumentAsync(string collection, string documentId, object data, SetMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(collection);
        ArgumentException.ThrowIfNullOrEmpty(documentId);
        var key = new DocumentKey(collection, documentId);
        var written = CloudDocumentJson.ToFields(data);
        var answer = new MainThreadAnswer<bool>(_queue);
        lock (_gate)
        {
            if (_closing)
            {
                answer.TryFail(Closed());
                return answer.Task;
            }

            if (_known.TryGetValue(key, out var known))
            {
                _known[key] = CloudDocumentJson.Apply(known, written, mode);
            }
            else if (mode == SetMode.Overwrite)
            {
                _known[key] = written.DeepClone().AsObject();
            }

            _waitingWrites[key] = _waitingWrites.GetValueOrDefault(key) + 1;
            Interlocked.Increment(ref _inFlight);
            _operations.Add(new WriteOperation(key, written, mode, answer));
        }

        return answer.Task;
    }

    /// <summary>
    /// Closes the database: queued work still runs, and writes waiting for a lock get
    /// <see cref="CloudDatabaseTimeouts.ShutdownFlush"/> more to land; what stays unwritten is named on stderr and kept
    /// in <see cref="UnwrittenPath"/>.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing)
            {
                return;
            }

            _closing = true;
            var flush = (long)(_timeouts.ShutdownFlush.TotalSeconds * Stopwatch.Frequency);
            Volatile.Write(ref _flushDeadline, Stopwatch.GetTimestamp() + flush);
            _operations.CompleteAdding();
        }

        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;

        // A write locked out at the deadline still ends the try it is in, which lasts at most the busy timeout.
        if (!_worker.Join(_timeouts.ShutdownFlush + TimeSpan.FromSeconds(BusyTimeoutSeconds + 1)))
        {
            _warnings.WriteLine($"warning: profile database {FilePath} did not finish its last write before exit");
            return;
        }

        // The worker has ended: what it left is read without a race.
        if (_unwritten.Count > 0 && (_unwritable is null || _notKept is not null))
        {
            var why = _unwritable is null ? "stayed locked" : $"cannot be written ({_unwritable})";
            var kept = _notKept is null
                ? $"kept in {UnwrittenPath} and written at the next start"
                : $"they could not be kept in {UnwrittenPath} either ({_notKept})";
            _warnings.WriteLine(
                $"warning: profile database {FilePath} {why}; {_unwritten.Count} change(s) not written: " +
                string.Join("; ", _unwritten.Select(write => write.Describe())) + $"; {kept}");
        }

        _operations.Dispose();
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private bool Enqueue(Operation operation)
    {
        lock (_gate)
        {
            if (_closing)
            {
                return false;
            }

            Interlocked.Increment(ref _inFlight);
            _operations.Add(operation);
            return true;
        }
    }

    // Waiting writes are tried between the other work, never in its way: an open or a read is taken as soon as the
    // try in progress ends, and one try of a write that already waits returns at once when the file is still locked.
    private void Work()
    {
        while (true)
        {
            Flush();
            if (_operations.TryTake(out var operation, UntilNextTry()))
            {
                Run(operation);
            }
            else if (_operations.IsCompleted)
            {
                if (!WritesToTry())
                {
                    break;
                }

                Thread.Sleep(UntilNextTry());
            }
        }

        // Closing: what could not be written stays on disk for the next start.
        if (_pending.Count > 0)
        {
            KeepPending();
            lock (_gate)
            {
                _unwritten = [.. _pending];
            }

            Interlocked.Add(ref _inFlight, -_pending.Count);
        }

        _file.Dispose();
    }

    private bool WritesToTry() => _pending.Count > 0 && _unwritable is null && !_gaveUp;

    private TimeSpan UntilNextTry()
    {
        if (!WritesToTry())
        {
            return Timeout.InfiniteTimeSpan;
        }

        var ticks = _nextTry - Stopwatch.GetTimestamp();
        return ticks <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds((double)ticks / Stopwatch.Frequency);
    }

    private void Run(Operation operation)
    {
        try
        {
            switch (operation)
            {
                case OpenOperation open:
                    open.Answer.TrySucceed(RunOpen());
                    break;
                case ReadOperation read:
                    RunRead(read);
                    break;
                case WriteOperation write:
                    _pending.Add(write);
                    if (_holding)
                    {
                        // Behind writes that wait: accepted once it is on disk with them.
                        AcceptPending();
                    }

                    return;
            }
        }
#pragma warning disable CA1031 // nothing may end the worker: an unforeseen failure fails that one operation
        catch (Exception e)
#pragma warning restore CA1031
        {
            Unforeseen(operation, e);
        }

        // A write stays in flight until it has landed or failed.
        if (operation is not WriteOperation)
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private void Unforeseen(Operation operation, Exception e)
    {
        _warnings.WriteLine($"warning: profile database {FilePath}: {e.GetType().Name}: {e.Message}");
        switch (operation)
        {
            case OpenOperation open:
                open.Answer.TrySucceed(false);
                break;
            case ReadOperation read:
                read.Answer.TryFail(new CloudDatabaseException($"read of {read.Key} failed: {e.Message}", e));
                break;
            case WriteOperation write:
                Failed(write, new CloudDatabaseException($"write of {write.Key} failed: {e.Message}", e));
                break;
        }
    }

    // The changes an earlier run kept are taken up before any other work; stray bytes after the list (a crash on some
    // file systems) lose none of them. A file that is not a list of changes is moved aside whole; a single entry that
    // is not a change is dropped with a warning, and the file as it was is kept aside for inspection. Whether a change
    // fits its document is checked against the document when it is read or written.
    private void LoadKeptChanges()
    {
        if (!DataFile.Exists(UnwrittenPath))
        {
            return;
        }

        JsonArray entries;
        try
        {
            entries = JsonFile.ReadNode(UnwrittenPath, out var tail) as JsonArray
                ?? throw new JsonException("it is not a list of changes");
            if (tail is not null)
            {
                _warnings.WriteLine($"warning: {UnwrittenPath}: ignored {tail} after the kept changes; every change is kept");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var movedTo = AtomicFile.MoveAside(UnwrittenPath);
            _warnings.WriteLine(
                $"warning: the changes {UnwrittenPath} kept from the last close are unreadable ({e.Message}); kept as {movedTo}");
            return;
        }

        var dropped = 0;
        for (var index = 0; index < entries.Count; index++)
        {
            if (KeptChange(entries[index], out var problem) is { } write)
            {
                _pending.Add(write);
                lock (_gate)
                {
                    _waitingWrites[write.Key] = _waitingWrites.GetValueOrDefault(write.Key) + 1;
                }

                Interlocked.Increment(ref _inFlight);
                continue;
            }

            dropped++;
            _warnings.WriteLine(
                $"warning: change {index + 1} kept in {UnwrittenPath} is dropped ({problem}): {entries[index]?.ToJsonString() ?? "null"}");
        }

        _holding = _pending.Count > 0;
        _keptOnDisk = true;
        if (dropped > 0)
        {
            var movedTo = AtomicFile.MoveAside(UnwrittenPath);
            _warnings.WriteLine($"warning: {UnwrittenPath} as it was is kept as {movedTo}");
            _keptOnDisk = false;
            if (_holding)
            {
                KeepPending();
            }
        }
        else if (!_holding)
        {
            // An empty list: nothing is left to write.
            PendingShrank();
        }
    }

    private WriteOperation? KeptChange(JsonNode? entry, out string problem)
    {
        problem = entry switch
        {
            not JsonObject => "not a change",
            JsonObject item when Text(item["collection"]) is not { Length: > 0 } => "no collection",
            JsonObject item when Text(item["id"]) is not { Length: > 0 } => "no document id",
            JsonObject item when Text(item["mode"]) is not ("set" or "merge") => "mode is neither set nor merge",
            JsonObject item when item["fields"] is not JsonObject => "no fields",
            _ => "",
        };
        if (problem.Length > 0 || entry is not JsonObject change)
        {
            return null;
        }

        var key = new DocumentKey(Text(change["collection"])!, Text(change["id"])!);
        var mode = Text(change["mode"]) == "set" ? SetMode.Overwrite : SetMode.MergeAll;

        // Nobody waits for the answer of a change an earlier run made.
        var answer = new MainThreadAnswer<bool>(_queue);
        answer.TrySucceed(true);
        return new WriteOperation(key, change["fields"]!.DeepClone().AsObject(), mode, answer) { Kept = true };
    }

    private static string? Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    // Lands the waiting writes in order until one cannot be written now.
    private void Flush()
    {
        while (WritesToTry() && Stopwatch.GetTimestamp() >= _nextTry)
        {
            var write = _pending[0];
            try
            {
                // A change that waited before only asks whether the lock is gone; a new one gets the busy timeout.
                var result = _file.Write(write.Key, write.Fields, write.Mode, wait: !write.Tried && !write.Kept, check: write.Kept);
                Landed(write, result);
            }
            catch (Exception e) when (SqliteDocumentFile.IsBusy(e))
            {
                write.Tried = true;
                MarkLocked($"the write of {write.Key} waits and is tried again in the background");
                if (!_holding || _notKept is not null)
                {
                    // Once holding, every write is on disk as it comes (Run) and the file follows each landing, so a
                    // later try only writes the file again when keeping it failed.
                    AcceptPending();
                }

                _nextTry = Stopwatch.GetTimestamp() + (long)(_timeouts.RetryDelay.TotalSeconds * Stopwatch.Frequency);
                if (Stopwatch.GetTimestamp() >= Volatile.Read(ref _flushDeadline))
                {
                    // Closing and still locked out: this write and every one after it stay unwritten, in order.
                    _gaveUp = true;
                }

                return;
            }
            catch (Exception e) when (SqliteDocumentFile.CannotWrite(e))
            {
                // A file that cannot take writes will not take the later ones either; all of them are kept, in order.
                _unwritable = SqliteDocumentFile.Reason(e);
                AcceptPending();
                var kept = _notKept is null
                    ? $"changes are kept in {UnwrittenPath} and written at the next start that can"
                    : $"changes could not be kept in {UnwrittenPath} either ({_notKept})";
                _warnings.WriteLine($"warning: profile database {FilePath} cannot be written ({_unwritable}); {kept}");
                return;
            }
            catch (MisfitChangeException e)
            {
                _warnings.WriteLine($"warning: a change kept in {UnwrittenPath} does not fit its document ({e.Message}); dropped: {write.Describe()}");
                Failed(write, new CloudDatabaseException(e.Message));
            }
            catch (Exception e) when (e is SqliteException or JsonException or CloudDatabaseException or UnreadableDocumentException)
            {
                var error = Wrap("write", write.Key, e);
                _warnings.WriteLine($"warning: profile database {FilePath}: {error.Message}");
                Failed(write, error);
            }
#pragma warning disable CA1031 // nothing may end the worker: an unforeseen failure fails that one write
            catch (Exception e)
#pragma warning restore CA1031
            {
                Unforeseen(write, e);
            }
        }
    }

    private void Landed(WriteOperation write, JsonObject result)
    {
        _pending.RemoveAt(0);
        lock (_gate)
        {
            _locked = false;
            if (WriteLanded(write.Key) && !_known.ContainsKey(write.Key))
            {
                _known[write.Key] = result;
            }
        }

        write.Answer.TrySucceed(true);
        PendingShrank();
        Interlocked.Decrement(ref _inFlight);
    }

    // A write that can never land: it goes, and the document is read from the file again.
    private void Failed(WriteOperation write, CloudDatabaseException error)
    {
        _pending.Remove(write);
        lock (_gate)
        {
            WriteLanded(write.Key);
            _known.Remove(write.Key);
        }

        write.Answer.TryFail(error);
        PendingShrank();
        Interlocked.Decrement(ref _inFlight);
    }

    // The file of kept changes follows the writes still waiting; it goes once none is left.
    private void PendingShrank()
    {
        if (_pending.Count > 0)
        {
            if (_keptOnDisk)
            {
                KeepPending();
            }

            return;
        }

        _holding = false;
        if (!_keptOnDisk)
        {
            return;
        }

        try
        {
            File.Delete(UnwrittenPath);
            _keptOnDisk = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: {UnwrittenPath} could not be removed after its changes were written: {e.Message}");
        }
    }

    // Every write still waiting goes on disk first, and only then counts as accepted: a kill or a power cut from
    // here on loses none of them.
    private void AcceptPending()
    {
        _holding = true;
        KeepPending();
        foreach (var write in _pending)
        {
            write.Answer.TrySucceed(true);
        }
    }

    private void KeepPending()
    {
        var entries = new JsonArray();
        foreach (var write in _pending)
        {
            entries.Add(new JsonObject
            {
                ["collection"] = write.Key.Collection,
                ["id"] = write.Key.Id,
                ["mode"] = write.Mode == SetMode.Overwrite ? "set" : "merge",
                ["fields"] = write.Fields.DeepClone(),
            });
        }

        try
        {
            AtomicFile.Write(UnwrittenPath, System.Text.Encoding.UTF8.GetBytes(entries.ToJsonString()));
            _keptOnDisk = true;
            _notKept = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot take writes says so in its own warning.
            if (_notKept is null && _unwritable is null)
            {
                _warnings.WriteLine($"warning: the changes waiting for {FilePath} could not be kept in {UnwrittenPath} ({e.Message})");
            }

            _notKept = e.Message;
        }
    }

    private bool RunOpen()
    {
        try
        {
            return _file.Connection() is not null;
        }
        catch (SqliteException e) when (SqliteDocumentFile.IsBusy(e))
        {
            MarkLocked("using the profile on this device");
            return false;
        }
    }

    private void RunRead(ReadOperation read)
    {
        while (!read.Answer.IsGiven)
        {
            if (Volatile.Read(ref _flushDeadline) != long.MaxValue)
            {
                read.Answer.TryFail(Closed());
                return;
            }

            try
            {
                var stored = _file.Read(read.Key);
                var waiting = _pending.Where(write => write.Key == read.Key).ToList();
                var fields = WithWaiting(stored, waiting);
                lock (_gate)
                {
                    if (_pending.Count == 0)
                    {
                        _locked = false;
                    }

                    // Remembered only when every write of the document not landed yet is in what was read.
                    if (_waitingWrites.GetValueOrDefault(read.Key) == waiting.Count)
                    {
                        Remember(read.Key, fields);
                    }

                    read.Answer.TrySucceed(new CloudDocumentSnapshot(read.Key.Collection, read.Key.Id, fields));
                }

                return;
            }
            catch (SqliteException e) when (SqliteDocumentFile.IsBusy(e))
            {
                MarkLocked("changes wait and are written in the background");
                if (AnswerFromKnown(read))
                {
                    return;
                }

                // Unknown document: keep trying until the read's deadline answers it.
                Thread.Sleep(_timeouts.RetryDelay);
            }
            catch (UnreadableDocumentException e)
            {
                if (read.Answer.TryFail(new CloudDatabaseException(e.Message)))
                {
                    _warnings.WriteLine($"warning: {e.Message}; it is kept and the profile on this device is used");
                }

                return;
            }
            catch (Exception e) when (e is SqliteException or JsonException or CloudDatabaseException or IOException or UnauthorizedAccessException)
            {
                read.Answer.TryFail(Wrap("read", read.Key, e));
                return;
            }
        }
    }

    // What the document will be once the writes still waiting have landed; a kept change that does not fit it is
    // left out, as it will be when its turn comes.
    private static JsonObject? WithWaiting(JsonObject? stored, List<WriteOperation> waiting)
    {
        foreach (var write in waiting)
        {
            if (!write.Kept || CloudDocumentJson.Misfit(stored, write.Fields) is null)
            {
                stored = CloudDocumentJson.Apply(stored, write.Fields, write.Mode);
            }
        }

        return stored;
    }

    private void ReadTimedOut(ReadOperation read)
    {
        if (read.Answer.IsGiven || AnswerFromKnown(read))
        {
            return;
        }

        var seconds = _timeouts.Read.TotalSeconds;
        if (read.Answer.TryFail(new CloudDatabaseException($"read of {read.Key} did not finish within {seconds:0.#} s")))
        {
            _warnings.WriteLine(
                $"warning: profile database {FilePath} is busy or locked by another program; reading {read.Key} " +
                $"did not finish within {seconds:0.#} s, using the profile on this device");
        }
    }

    private bool AnswerFromKnown(ReadOperation read)
    {
        lock (_gate)
        {
            if (!_known.TryGetValue(read.Key, out var known))
            {
                return false;
            }

            read.Answer.TrySucceed(new CloudDocumentSnapshot(read.Key.Collection, read.Key.Id, known));
            return true;
        }
    }

    // Counts a write of the document as done; true when none of its writes is waiting any more.
    private bool WriteLanded(DocumentKey key)
    {
        var left = _waitingWrites.GetValueOrDefault(key) - 1;
        if (left > 0)
        {
            _waitingWrites[key] = left;
            return false;
        }

        _waitingWrites.Remove(key);
        return true;
    }

    // One warning each time the file becomes locked; the next write that lands clears it.
    private void MarkLocked(string consequence)
    {
        lock (_gate)
        {
            if (_locked)
            {
                return;
            }

            _locked = true;
        }

        _warnings.WriteLine($"warning: profile database {FilePath} is locked by another program; {consequence}");
    }

    private void Remember(DocumentKey key, JsonObject? fields)
    {
        if (fields is null)
        {
            _known.Remove(key);
        }
        else
        {
            _known[key] = fields;
        }
    }

    private CloudDatabaseException Closed() => new($"profile database {FilePath} is closed");

    private static CloudDatabaseException Wrap(string operation, DocumentKey key, Exception e) =>
        e as CloudDatabaseException ?? new CloudDatabaseException($"{operation} of {key} failed: {e.Message}", e);

    private abstract class Operation;

    private sealed class OpenOperation(MainThreadAnswer<bool> answer) : Operation
    {
        public MainThreadAnswer<bool> Answer { get; } = answer;
    }

    private sealed class ReadOperation(DocumentKey key, MainThreadAnswer<CloudDocumentSnapshot> answer) : Operation
    {
        public DocumentKey Key { get; } = key;

        public MainThreadAnswer<CloudDocumentSnapshot> Answer { get; } = answer;
    }

    private sealed class WriteOperation(DocumentKey key, JsonObject fields, SetMode mode, MainThreadAnswer<bool> answer) : Operation
    {
        public DocumentKey Key { get; } = key;

        public JsonObject Fields { get; } = fields;

        public SetMode Mode { get; } = mode;

        public MainThreadAnswer<bool> Answer { get; } = answer;

        /// <summary>Kept by an earlier run and written by this one.</summary>
        public bool Kept { get; init; }

        /// <summary>Has met the lock once (worker thread only).</summary>
        public bool Tried { get; set; }

        public string Describe() => $"{Key} {(Mode == SetMode.MergeAll ? "merge" : "set")} {Fields.ToJsonString()}";
    }
}

/// <summary>The desktop availability check: the services are available when the profile database opens.</summary>
public sealed class LocalCloudServices(SqliteCloudDocumentDatabase database) : ICloudServices
{
    // The open answers on the main thread; the mapping runs right there, in the same drain.
    public Task<CloudAvailability> CheckAvailabilityAsync() =>
        database.OpenAsync().ContinueWith(
            open => open.IsCompletedSuccessfully && open.Result ? CloudAvailability.Available : CloudAvailability.Unavailable,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
}
