using System.Text.Json;

namespace Memfit.Platform.Services;

/// <summary>
/// The desktop settings store: one JSON file of integers. A save replaces the file atomically (through a symbolic
/// link, which stays). A value that is not a 32-bit integer is dropped with a warning naming its key, and every
/// other value is kept, as is a whole object followed by stray bytes; only a file that does not hold a JSON object
/// at all is moved aside (never deleted), and the store then starts empty with a warning.
/// A directory or pipe in the file's place stops the start-up with a <see cref="DataFolderException"/>.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    public const string FileName = "settings.json";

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

    public override void Save()
    {
        if (_savingBlocked)
        {
            _warnings.WriteLine($"warning: settings not saved, {FilePath} is unreadable and could not be moved aside");
            return;
        }

        var ordered = new SortedDictionary<string, int>(Entries, StringComparer.Ordinal);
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
        DataFile.RequireFileOrNothing(FilePath);
        if (!DataFile.Exists(FilePath))
        {
            return;
        }

        string problem;
        try
        {
            using var document = JsonFile.Read(FilePath, out var tail);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                KeepGoodValues(document.RootElement);
                if (tail is not null)
                {
                    _warnings.WriteLine(
                        $"warning: settings file {FilePath}: ignored {tail} after the settings; every setting is kept");
                }

                return;
            }

            problem = "the file holds no settings";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        MoveAside(problem);
    }

    private void KeepGoodValues(JsonElement settings)
    {
        foreach (var setting in settings.EnumerateObject())
        {
            if (setting.Value.ValueKind == JsonValueKind.Number && setting.Value.TryGetInt32(out var value))
            {
                Entries[setting.Name] = value;
                continue;
            }

            // A later value of the same key replaces an earlier one, a bad one included.
            Entries.Remove(setting.Name);
            var raw = setting.Value.GetRawText();
            if (raw.Length > 40)
            {
                raw = raw[..40] + "...";
            }

            _warnings.WriteLine(
                $"warning: settings file {FilePath}: dropped {JsonSerializer.Serialize(setting.Name)} = {raw}, " +
                "not a whole number within the 32-bit range; every other setting is kept");
        }
    }

    private void MoveAside(string problem)
    {
        Entries.Clear();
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
