using System.Text.Json;

namespace Memfit.Platform.Services;

/// <summary>
/// The desktop analytics service: each event becomes one JSON line appended to a file in the data folder.
/// Nothing leaves the machine.
/// </summary>
public sealed class JsonLinesAnalytics(string filePath, TextWriter? warnings = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly TextWriter _warnings = warnings ?? Console.Error;
    private bool _warned;

    public string FilePath { get; } = Path.GetFullPath(filePath);

    public bool CollectionEnabled { get; private set; }

    /// <summary>The analytics file of the folder; throws <see cref="DataFolderException"/> when a pipe or directory stands in its place.</summary>
    public static JsonLinesAnalytics InFolder(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);

        // Appending to a pipe would wait for a reader in the middle of a frame.
        DataFile.RequireFileOrNothing(path);
        return new(path);
    }

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!CollectionEnabled)
        {
            return;
        }

        var line = new Dictionary<string, object>
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["event"] = name,
            ["params"] = parameters.ToDictionary(parameter => parameter.Name, parameter => parameter.Value, StringComparer.Ordinal),
        };
        try
        {
            File.AppendAllText(FilePath, JsonSerializer.Serialize(line) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
            {
                _warned = true;
                _warnings.WriteLine($"warning: analytics could not be written to {FilePath}: {e.Message}");
            }
        }
    }
}
