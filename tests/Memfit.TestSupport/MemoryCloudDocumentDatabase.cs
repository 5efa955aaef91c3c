using System.Text.Json.Nodes;
using Memfit.Platform.Services;

namespace Memfit.TestSupport;

/// <summary>One read or write asked of <see cref="MemoryCloudDocumentDatabase"/>.</summary>
public sealed class CloudOperation
{
    private readonly Action<Exception?> _finish;

    internal CloudOperation(bool isWrite, string collection, string documentId, JsonObject? written, SetMode mode, Action<Exception?> finish)
    {
        IsWrite = isWrite;
        Collection = collection;
        DocumentId = documentId;
        Written = written;
        Mode = mode;
        _finish = finish;
    }

    public bool IsWrite { get; }

    public string Collection { get; }

    public string DocumentId { get; }

    /// <summary>The fields a write sends, as sent; null for a read.</summary>
    public JsonObject? Written { get; }

    public SetMode Mode { get; }

    public bool IsFinished { get; private set; }

    /// <summary>Carries a held operation out now and hands its answer to the main-thread queue.</summary>
    public void Complete() => Finish(null);

    /// <summary>Answers a held operation with a failure; nothing is stored.</summary>
    public void Fail(Exception? error = null) => Finish(error ?? new CloudDatabaseException("injected failure"));

    private void Finish(Exception? error)
    {
        if (IsFinished)
        {
            throw new InvalidOperationException("operation already finished");
        }

        IsFinished = true;
        _finish(error);
    }

    public override string ToString() => $"{(IsWrite ? "write" : "read")} {Collection}/{DocumentId}";
}

/// <summary>
/// A document database in memory for tests. It records every operation; with <see cref="HoldOperations"/>
/// each operation waits until the test completes or fails it, in any order, and is carried out at that moment.
/// <see cref="Fault"/> fails chosen operations as they are asked.
/// </summary>
public sealed class MemoryCloudDocumentDatabase(MainThreadQueue? queue = null) : ICloudDocumentDatabase
{
    private readonly Dictionary<(string Collection, string Id), JsonObject> _documents = [];
    private readonly List<CloudOperation> _operations = [];

    /// <summary>When true, operations wait in <see cref="Pending"/> for the test.</summary>
    public bool HoldOperations { get; set; }

    /// <summary>Decides per operation whether it fails (an exception) or goes through (null).</summary>
    public Func<CloudOperation, Exception?>? Fault { get; set; }

    public IReadOnlyList<CloudOperation> Operations => _operations;

    public IReadOnlyList<CloudOperation> Pending => _operations.Where(operation => !operation.IsFinished).ToList();

    /// <summary>The stored fields of a document, or null when it does not exist.</summary>
    public JsonObject? Stored(string collection, string documentId) =>
        _documents.TryGetValue((collection, documentId), out var fields) ? fields.DeepClone().AsObject() : null;

    /// <summary>Stores a document directly, as if written before the test.</summary>
    public void Put(string collection, string documentId, object data) =>
        _documents[(collection, documentId)] = CloudDocumentJson.ToFields(data);

    public Task<CloudDocumentSnapshot> GetDocumentAsync(string collection, string documentId)
    {
        var completion = new TaskCompletionSource<CloudDocumentSnapshot>();
        Start(new CloudOperation(false, collection, documentId, null, SetMode.Overwrite, error =>
        {
            if (error is not null)
            {
                Post(() => completion.SetException(error));
                return;
            }

            var snapshot = new CloudDocumentSnapshot(collection, documentId, Stored(collection, documentId));
            Post(() => completion.SetResult(snapshot));
        }));
        return completion.Task;
    }

    public Task SetDocumentAsync(string collection, string documentId, object data, SetMode mode)
    {
        var written = CloudDocumentJson.ToFields(data);
        var completion = new TaskCompletionSource();
        Start(new CloudOperation(true, collection, documentId, written, mode, error =>
        {
            if (error is not null)
            {
                Post(() => completion.SetException(error));
                return;
            }

            _documents.TryGetValue((collection, documentId), out var stored);
            _documents[(collection, documentId)] = CloudDocumentJson.Apply(stored, written, mode);
            Post(completion.SetResult);
        }));
        return completion.Task;
    }

    private void Start(CloudOperation operation)
    {
        _operations.Add(operation);
        var fault = Fault?.Invoke(operation);
        if (fault is not null)
        {
            operation.Fail(fault);
        }
        else if (!HoldOperations)
        {
            operation.Complete();
        }
    }

    private void Post(Action work) => (queue ?? MainThread.Queue).Post(work);
}

/// <summary>An availability check that answers what the test sets.</summary>
public sealed class ScriptedCloudServices(CloudAvailability answer = CloudAvailability.Unavailable, MainThreadQueue? queue = null) : ICloudServices
{
    public CloudAvailability Answer { get; set; } = answer;

    public int CheckCount { get; private set; }

    public Task<CloudAvailability> CheckAvailabilityAsync()
    {
        CheckCount++;
        return MainThreadResult.Deliver(Answer, queue);
    }
}
