using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Memfit.Platform.Services;

/// <summary>How a write treats the fields already stored.</summary>
public enum SetMode
{
    /// <summary>The document becomes exactly the written fields.</summary>
    Overwrite,

    /// <summary>Only the written fields change (maps key by key); every other stored field stays.</summary>
    MergeAll,
}

/// <summary>
/// The cloud document database: documents of named fields in collections. Results and failures arrive
/// through the main-thread queue; a failure faults the task with <see cref="CloudDatabaseException"/>.
/// Written data is any object whose public properties are the fields (null properties are not written),
/// or a dictionary of field names to values.
/// </summary>
public interface ICloudDocumentDatabase
{
    Task<CloudDocumentSnapshot> GetDocumentAsync(string collection, string documentId);

    Task SetDocumentAsync(string collection, string documentId, object data, SetMode mode);
}

/// <summary>The answer of the availability check of the cloud services.</summary>
public enum CloudAvailability
{
    Available,
    Unavailable,
}

/// <summary>The cloud services' dependency check: the database, authentication and analytics are usable.</summary>
public interface ICloudServices
{
    Task<CloudAvailability> CheckAvailabilityAsync();
}

/// <summary>A read or write of the cloud database failed, or a stored document does not fit the asked type.</summary>
public sealed class CloudDatabaseException : Exception
{
    public CloudDatabaseException()
    {
    }

    public CloudDatabaseException(string message) : base(message)
    {
    }

    public CloudDatabaseException(string message, Exception inner) : base(message, inner)
    {
    }
}

/// <summary>One read of a document: whether it exists and its fields, read as typed values.</summary>
public sealed class CloudDocumentSnapshot
{
    private readonly JsonObject? _fields;

    public CloudDocumentSnapshot(string collection, string documentId, JsonObject? fields)
    {
        Collection = collection;
        Id = documentId;
        _fields = fields?.DeepClone().AsObject();
    }

    public string Collection { get; }

    public string Id { get; }

    public bool Exists => _fields is not null;

    public IReadOnlyCollection<string> FieldNames =>
        _fields is null ? [] : _fields.Select(entry => entry.Key).ToList();

    public bool ContainsField(string field) => _fields?.ContainsKey(field) == true;

    /// <summary>The field as <typeparamref name="T"/>; default when the document or field is absent.</summary>
    public T? GetValue<T>(string field)
    {
        if (_fields is null || !_fields.TryGetPropertyValue(field, out var node) || node is null)
        {
            return default;
        }

        try
        {
            return node.Deserialize<T>(CloudDocumentJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new CloudDatabaseException($"field {field} of {Collection}/{Id} is not a {typeof(T).Name}", e);
        }
    }

    /// <summary>The whole document as <typeparamref name="T"/>, each property read from the field of its name.</summary>
    public T ConvertTo<T>()
        where T : class
    {
        if (_fields is null)
        {
            throw new CloudDatabaseException($"{Collection}/{Id} does not exist");
        }

        try
        {
            return _fields.Deserialize<T>(CloudDocumentJson.Options)
                ?? throw new CloudDatabaseException($"{Collection}/{Id} could not be converted to {typeof(T).Name}");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new CloudDatabaseException($"{Collection}/{Id} could not be converted to {typeof(T).Name}", e);
        }
    }
}

/// <summary>The field encoding shared by the database implementations.</summary>
internal static class CloudDocumentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        PropertyNameCaseInsensitive = false,
    };

    public static JsonObject ToFields(object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data is JsonObject json)
        {
            return json.DeepClone().AsObject();
        }

        return JsonSerializer.SerializeToNode(data, data.GetType(), Options) as JsonObject
            ?? throw new ArgumentException("a document is written from an object with fields", nameof(data));
    }

    /// <summary>The stored fields after a write of <paramref name="written"/> in <paramref name="mode"/>.</summary>
    public static JsonObject Apply(JsonObject? stored, JsonObject written, SetMode mode)
    {
        if (mode == SetMode.Overwrite || stored is null)
        {
            return written.DeepClone().AsObject();
        }

        var result = stored.DeepClone().AsObject();
        MergeInto(result, written);
        return result;
    }

    private static void MergeInto(JsonObject target, JsonObject source)
    {
        foreach (var (name, value) in source)
        {
            if (value is JsonObject nested && target[name] is JsonObject existing)
            {
                MergeInto(existing, nested);
            }
            else
            {
                target[name] = value?.DeepClone();
            }
        }
    }

    /// <summary>
    /// What in <paramref name="written"/> is of another kind than the same field of <paramref name="stored"/> (text for a
    /// whole number, a fraction for a 32-bit count, a map for a list...), or null when every field fits. A field the
    /// document lacks fits anything; an entry a map or list lacks must be of the kind of the entries it holds.
    /// </summary>
    public static string? Misfit(JsonObject? stored, JsonObject written)
    {
        foreach (var (name, value) in written)
        {
            if (stored?[name] is { } held && Misfit(held, value, name) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? Misfit(JsonNode held, JsonNode? value, string path)
    {
        var want = Kind(held);
        var got = Kind(value);
        if (got != want && !(want == NodeKind.WholeNumber && got == NodeKind.Count) && !(want == NodeKind.Number && got is NodeKind.Count or NodeKind.WholeNumber))
        {
            return $"{path} is {Describe(got)}, the document holds {Describe(want)}";
        }

        switch (held, value)
        {
            case (JsonObject map, JsonObject entries):
                foreach (var (key, entry) in entries)
                {
                    var like = map[key] ?? map.Select(pair => pair.Value).FirstOrDefault(item => item is not null);
                    if (like is not null && Misfit(like, entry, $"{path}.{key}") is { } problem)
                    {
                        return problem;
                    }
                }

                break;
            case (JsonArray list, JsonArray items):
                if (list.FirstOrDefault(item => item is not null) is { } sample)
                {
                    for (var i = 0; i < items.Count; i++)
                    {
                        if (Misfit(sample, items[i], $"{path}[{i}]") is { } problem)
                        {
                            return problem;
                        }
                    }
                }

                break;
        }

        return null;
    }

    private enum NodeKind
    {
        Nothing,
        TrueOrFalse,
        Text,
        Count,
        WholeNumber,
        Number,
        List,
        Map,
    }

    private static NodeKind Kind(JsonNode? node) => node switch
    {
        null => NodeKind.Nothing,
        JsonObject => NodeKind.Map,
        JsonArray => NodeKind.List,
        JsonValue value => value.GetValueKind() switch
        {
            JsonValueKind.String => NodeKind.Text,
            JsonValueKind.True or JsonValueKind.False => NodeKind.TrueOrFalse,
            JsonValueKind.Number when value.TryGetValue<int>(out _) => NodeKind.Count,
            JsonValueKind.Number when value.TryGetValue<long>(out _) => NodeKind.WholeNumber,
            JsonValueKind.Number => NodeKind.Number,
            _ => NodeKind.Nothing,
        },
        _ => NodeKind.Nothing,
    };

    private static string Describe(NodeKind kind) => kind switch
    {
        NodeKind.Nothing => "null",
        NodeKind.TrueOrFalse => "true or false",
        NodeKind.Text => "text",
        NodeKind.Count => "a 32-bit whole number",
        NodeKind.WholeNumber => "a whole number",
        NodeKind.Number => "a number",
        NodeKind.List => "a list",
        _ => "a map",
    };

    public static string Serialize(JsonObject fields) => fields.ToJsonString();

    public static JsonObject Parse(string text) =>
        JsonNode.Parse(text) as JsonObject ?? throw new JsonException("a stored document is not an object");
}
