namespace Memfit.Platform.Services;

/// <summary>
/// The typed reads and writes over the key map that every settings store shares; a store adds only how it
/// makes the values durable.
/// </summary>
public abstract class SettingsStore : ISettingsStore
{
    /// <summary>The values now, saved or not.</summary>
    protected Dictionary<string, int> Entries { get; } = new(StringComparer.Ordinal);

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.TryGetValue(key, out var value) ? value : 0;
    }

    public virtual void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Entries[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.ContainsKey(key);
    }

    public abstract void Save();
}
