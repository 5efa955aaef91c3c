using Memfit.Platform.Services;

namespace Memfit.TestSupport;

/// <summary>
/// A settings store held in memory that records its saves: what each save made durable and how many there were.
/// The default store before the desktop services are installed, and the one tests use.
/// </summary>
public sealed class MemorySettingsStore : SettingsStore
{
    private Dictionary<string, int> _saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    /// <summary>The values as of the last save: what a restart would find.</summary>
    public IReadOnlyDictionary<string, int> Saved => _saved;

    /// <summary>The values now, saved or not.</summary>
    public IReadOnlyDictionary<string, int> Values => Entries;

    /// <summary>Keys written since the last save, in the order first written.</summary>
    public IReadOnlyList<string> UnsavedKeys => _unsaved;

    private readonly List<string> _unsaved = [];

    public override void SetInt(string key, int value)
    {
        base.SetInt(key, value);
        if (!_unsaved.Contains(key))
        {
            _unsaved.Add(key);
        }
    }

    public override void Save()
    {
        SaveCount++;
        _saved = new Dictionary<string, int>(Entries, StringComparer.Ordinal);
        _unsaved.Clear();
    }

    /// <summary>A new store holding what this one saved, as the next start of the game would see it.</summary>
    public MemorySettingsStore Restart()
    {
        var next = new MemorySettingsStore();
        foreach (var (key, value) in _saved)
        {
            next.Entries[key] = value;
        }

        next._saved = new Dictionary<string, int>(_saved, StringComparer.Ordinal);
        return next;
    }
}
