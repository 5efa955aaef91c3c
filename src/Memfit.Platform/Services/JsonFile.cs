using System.Text.Json;
using System.Text.Json.Nodes;

namespace Memfit.Platform.Services;

/// <summary>
/// Reads a small JSON file of the data folder. A crash on some file systems leaves a whole value followed by NUL
/// bytes or the end of an older, longer content: the value is still taken, and what follows it is only described,
/// so that the caller can warn about it and keep what the file holds.
/// </summary>
internal static class JsonFile
{
    private delegate T ValueParser<out T>(ref Utf8JsonReader reader);

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The first JSON value of the regular file at <paramref name="path"/> (a leading byte-order mark is skipped);
    /// <paramref name="tail"/> describes what other than white space follows it, or is null when nothing does.
    /// Throws <see cref="JsonException"/> when the file does not start with a whole value.
    /// </summary>
    public static JsonDocument Read(string path, out string? tail) =>
        Parse(path, static (ref Utf8JsonReader reader) => JsonDocument.ParseValue(ref reader), out tail);

    /// <summary>As <see cref="Read"/>, as a node to change; null for a file holding <c>null</c>.</summary>
    public static JsonNode? ReadNode(string path, out string? tail) =>
        Parse(path, static (ref Utf8JsonReader reader) => JsonNode.Parse(ref reader), out tail);

    private static T Parse<T>(string path, ValueParser<T> parse, out string? tail)
    {
        ReadOnlySpan<byte> content = DataFile.ReadAllBytes(path);
        if (content.StartsWith(ByteOrderMark))
        {
            content = content[ByteOrderMark.Length..];
        }

        var reader = new Utf8JsonReader(content);
        var value = parse(ref reader);
        var rest = content[(int)reader.BytesConsumed..].Trim(" \t\r\n"u8);
        tail = rest.IsEmpty ? null
            : !rest.ContainsAnyExcept((byte)0) ? $"{rest.Length} NUL bytes"
            : $"{rest.Length} stray bytes";
        return value;
    }
}
