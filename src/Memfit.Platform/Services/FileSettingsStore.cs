using System.Text.Json;

namespace Memfit.Platform.Services;

/// <summary>
/// The desktop settings store: one JSON file of integers. A save replaces the file atomically; a file that
/// cannot be read is moved aside (never deleted) and the store starts empty with a warning.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly TextWriter _warnings;

    // Set when an unreadable file could not be moved aside: saving would destroy it.
    private bool _savingBlocked;

    public FileSettingsStore(string filePath, TextWriter? warnings = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _warnings = warnings ?? Console.Error;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the unreadable file found at start-up was moved, if there was one.</summary>
    public string? MovedAsidePath { get; private set; }

    public static FileSettingsStore InFolder(string dataFolder, TextWriter? warnings = null) =>
        new(Path.Combine(dataFolder, FileName), warnings);

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : 0;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Save()
    {
        if (_savingBlocked)
        {
            _warnings.WriteLine($"warning: settings not saved, {FilePath} is unreadable and could not be moved aside");
            return;
        }

        var ordered = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Write(FilePath, stream => JsonSerializer.Serialize(stream, ordered, SerializerOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions SerializerOptions = new() { WriteIndented = true };

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        string problem;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(FilePath));
            if (stored is not null)
            {
                foreach (var (key, value) in stored)
                {
                    _values[key] = value;
                }

                return;
            }

            problem = "the file holds no settings";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        _values.Clear();
        MovedAsidePath = AtomicFile.MoveAside(FilePath);
        if (MovedAsidePath is null)
        {
            _savingBlocked = true;
            _warnings.WriteLine(
                $"warning: settings file {FilePath} is unreadable ({problem}) and could not be moved aside; " +
                "starting with empty settings that will not be saved");
        }
        else
        {
            _warnings.WriteLine(
                $"warning: settings file {FilePath} is unreadable ({problem}); kept as {MovedAsidePath}, " +
                "starting with empty settings");
        }
    }
}
