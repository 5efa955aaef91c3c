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
/// All file work runs in order on one background thread and every answer arrives through the main-thread
/// queue, so a slow or locked file never stalls a frame. A write that meets another program's lock waits
/// in the background and is tried again until it lands, in the order the writes were made; meanwhile it
/// counts as accepted and reads of its document are answered from what this process last knew of it.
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
    private readonly List<WriteOperation> _unwritten = [];
    private bool _locked;
    private bool _closing;

    private int _inFlight;
    private long _flushDeadline = long.MaxValue;

    // Worker thread only.
    private readonly SqliteDocumentFile _file;
    private bool _abandoned;
    private int _replaying;

    public SqliteCloudDocumentDatabase(
        string filePath, MainThreadQueue? queue = null, TextWriter? warnings = null, CloudDatabaseTimeouts? timeouts = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _queue = queue;
        _warnings = TextWriter.Synchronized(warnings ?? Console.Error);
        _timeouts = timeouts ?? CloudDatabaseTimeouts.Default;
        _file = new SqliteDocumentFile(FilePath, _warnings);
        QueueUnwrittenOfLastClose();
        _worker = new Thread(Work) { IsBackground = true, Name = "profile database" };
        _worker.Start();

        // Writes still waiting at exit get their bounded last chance, and what stays unwritten is named.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath { get; }

    /// <summary>
    /// Where a close under a lasting lock keeps the changes it could not write. The next open writes them first, in
    /// order, before any other work, and removes the file once they have landed.
    /// </summary>
    public string UnwrittenPath => FilePath + ".unwritten.json";

    /// <summary>Where an unusable database file was moved, if one was found.</summary>
    public string? MovedAsidePath => _file.MovedAsidePath;

    /// <summary>True when no operation is queued or running (its answer may still wait in the main-thread queue).</summary>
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
        return Write(new DocumentKey(collection, documentId), CloudDocumentJson.ToFields(data), mode, replayed: false);
    }

    private Task Write(DocumentKey key, JsonObject written, SetMode mode, bool replayed)
    {
        var answer = new MainThreadAnswer<bool>(_queue);
        var write = new WriteOperation(key, written, mode, answer) { Replayed = replayed };
        bool waitsBehindLock;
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
            waitsBehindLock = _locked;
            Interlocked.Increment(ref _inFlight);
            _operations.Add(write);
        }

        if (waitsBehindLock)
        {
            // Queued behind a write that waits for the lock: accepted now, it lands after that one.
            answer.TrySucceed(true);
        }

        return answer.Task;
    }

    /// <summary>
    /// Closes the database: queued work still runs, and writes waiting for a lock get
    /// <see cref="CloudDatabaseTimeouts.ShutdownFlush"/> more to land; what stays unwritten is named on stderr.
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
        var finished = _worker.Join(_timeouts.ShutdownFlush + TimeSpan.FromSeconds(BusyTimeoutSeconds + 1));
        List<WriteOperation> unwritten;
        lock (_gate)
        {
            unwritten = [.. _unwritten];
        }

        if (unwritten.Count > 0)
        {
            _warnings.WriteLine(
                $"warning: profile database {FilePath} stayed locked; {unwritten.Count} change(s) not written: " +
                string.Join("; ", unwritten.Select(write => write.Describe())) + $"; {KeepUnwritten(unwritten)}");
        }

        if (!finished)
        {
            _warnings.WriteLine($"warning: profile database {FilePath} did not finish its last write before exit");
            return;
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

    private void Work()
    {
        foreach (var operation in _operations.GetConsumingEnumerable())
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
                        RunWrite(write);
                        break;
                }
            }
#pragma warning disable CA1031 // nothing may end the worker: an unforeseen failure fails that one operation
            catch (Exception e)
#pragma warning restore CA1031
            {
                Unforeseen(operation, e);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        }

        _file.Dispose();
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
                lock (_gate)
                {
                    WriteLanded(write.Key);
                    _known.Remove(write.Key);
                }

                write.Answer.TryFail(new CloudDatabaseException($"write of {write.Key} failed: {e.Message}", e));
                ReplayLanded(write);
                break;
        }
    }

    // What one close kept is written before anything else of this process, so no read sees the file without it.
    private void QueueUnwrittenOfLastClose()
    {
        if (!File.Exists(UnwrittenPath))
        {
            return;
        }

        var kept = new List<(DocumentKey Key, JsonObject Fields, SetMode Mode)>();
        try
        {
            foreach (var entry in JsonNode.Parse(DataFile.ReadAllBytes(UnwrittenPath))?.AsArray() ?? [])
            {
                if (entry is not JsonObject item || item["fields"] is not JsonObject fields
                    || item["collection"]?.GetValue<string>() is not { Length: > 0 } collection
                    || item["id"]?.GetValue<string>() is not { Length: > 0 } id)
                {
                    throw new JsonException("an entry lacks its collection, id or fields");
                }

                var mode = item["mode"]?.GetValue<string>() == "set" ? SetMode.Overwrite : SetMode.MergeAll;
                kept.Add((new DocumentKey(collection, id), fields.DeepClone().AsObject(), mode));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException
            or IOException or UnauthorizedAccessException)
        {
            var movedTo = AtomicFile.MoveAside(UnwrittenPath);
            _warnings.WriteLine(
                $"warning: the changes {UnwrittenPath} kept from the last close are unreadable ({e.Message}); kept as {movedTo}");
            return;
        }

        _replaying = kept.Count;
        foreach (var (key, fields, mode) in kept)
        {
            _ = Write(key, fields, mode, replayed: true);
        }

    }

    private string KeepUnwritten(List<WriteOperation> unwritten)
    {
        var entries = new JsonArray();
        foreach (var write in unwritten)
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
            return $"kept in {UnwrittenPath} and written at the next start";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"they could not be kept in {UnwrittenPath} either ({e.Message})";
        }
    }

    // Once the last change kept from the last close has landed, the file of them goes, so none is written twice.
    private void ReplayLanded(WriteOperation write)
    {
        if (!write.Replayed || --_replaying > 0)
        {
            return;
        }

        try
        {
            File.Delete(UnwrittenPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: {UnwrittenPath} could not be removed after its changes were written: {e.Message}");
        }
    }

    private bool RunOpen()
    {
        try
        {
            return !_abandoned && _file.Connection() is not null;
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
            if (_abandoned || Volatile.Read(ref _flushDeadline) != long.MaxValue)
            {
                read.Answer.TryFail(Closed());
                return;
            }

            try
            {
                var fields = _file.Read(read.Key);
                lock (_gate)
                {
                    _locked = false;
                    if (!_waitingWrites.ContainsKey(read.Key))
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

    private void RunWrite(WriteOperation write)
    {
        var waited = false;
        while (!_abandoned)
        {
            try
            {
                var result = _file.Write(write.Key, write.Fields, write.Mode);
                lock (_gate)
                {
                    _locked = false;
                    if (WriteLanded(write.Key) && !_known.ContainsKey(write.Key))
                    {
                        _known[write.Key] = result;
                    }
                }

                write.Answer.TrySucceed(true);
                ReplayLanded(write);
                return;
            }
            catch (SqliteException e) when (SqliteDocumentFile.IsBusy(e))
            {
                MarkLocked($"the write of {write.Key} waits and is tried again in the background");
                if (!waited)
                {
                    waited = true;
                    write.Answer.TrySucceed(true);
                    AnswerQueuedWork();
                }

                if (Stopwatch.GetTimestamp() >= Volatile.Read(ref _flushDeadline))
                {
                    // Closing and still locked out: this write and every one after it stay unwritten, in order.
                    _abandoned = true;
                    break;
                }

                Thread.Sleep(_timeouts.RetryDelay);
            }
            catch (Exception e) when (e is SqliteException or JsonException or CloudDatabaseException or UnreadableDocumentException
                or IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                {
                    WriteLanded(write.Key);

                    // What this process knew held the failed change; the file is the truth again.
                    _known.Remove(write.Key);
                }

                var error = Wrap("write", write.Key, e);
                _warnings.WriteLine($"warning: profile database {FilePath}: {error.Message}");
                write.Answer.TryFail(error);
                ReplayLanded(write);
                return;
            }
        }

        lock (_gate)
        {
            _unwritten.Add(write);
        }
    }

    // The work queued behind a waiting write would wait as long: writes count as accepted, reads of documents
    // this process knows are answered from that.
    private void AnswerQueuedWork()
    {
        foreach (var operation in _operations.ToArray())
        {
            if (operation is WriteOperation write)
            {
                write.Answer.TrySucceed(true);
            }
            else if (operation is ReadOperation read)
            {
                AnswerFromKnown(read);
            }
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

    // One warning each time the file becomes locked; the next success clears it.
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

        /// <summary>Kept by the last close and written again by this one.</summary>
        public bool Replayed { get; init; }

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
