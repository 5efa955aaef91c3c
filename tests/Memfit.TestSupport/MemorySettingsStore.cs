using Memfit.Platform;
using Memfit.Platform.Services;

namespace Memfit.TestSupport;

/// <summary>
/// A settings store held in memory that records its saves: what each save made durable and how many there were.
/// The default store before the desktop services are installed, and the one tests use.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private Dictionary<string, int> _saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    /// <summary>The values as of the last save: what a restart would find.</summary>
    public IReadOnlyDictionary<string, int> Saved => _saved;

    /// <summary>The values now, saved or not.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Keys written since the last save, in the order first written.</summary>
    public IReadOnlyList<string> UnsavedKeys => _unsaved;

    private readonly List<string> _unsaved = [];

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : 0;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        if (!_unsaved.Contains(key))
        {
            _unsaved.Add(key);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Save()
    {
        SaveCount++;
        _saved = new Dictionary<string, int>(_values, StringComparer.Ordinal);
        _unsaved.Clear();
    }

    /// <summary>A new store holding what this one saved, as the next start of the game would see it.</summary>
    public MemorySettingsStore Restart()
    {
        var next = new MemorySettingsStore();
        foreach (var (key, value) in _saved)
        {
            next._values[key] = value;
        }

        next._saved = new Dictionary<string, int>(_saved, StringComparer.Ordinal);
        return next;
    }
}
