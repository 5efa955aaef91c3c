namespace Memfit.Platform.Services;

/// <summary>
/// The key-value settings store of integers. Changes are visible at once and durable only after <see cref="Save"/>.
/// It reports no failure to the game: problems are written to the error output.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The value under <paramref name="key"/>; 0 for a key never written.</summary>
    int GetInt(string key);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Makes every change so far durable.</summary>
    void Save();
}
