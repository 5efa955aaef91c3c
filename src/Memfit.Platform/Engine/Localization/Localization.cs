using System.Text;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Localization;

/// <summary>
/// The game's string table and its global variables. An entry's text may name variables as
/// <c>{group.name}</c>; <see cref="LocalizedText"/> components show an entry and rewrite
/// themselves whenever a variable changes. The integer variables "worldSet", "monstersToPlace"
/// and "monstersLeft" of the group "global" exist from the start with the value 0.
/// </summary>
public static class Localization
{
    public const string GlobalGroup = "global";

    private static LocalizationTable Table => GameHost.Require().World.Localization;

    /// <summary>Sets (or replaces) the text of an entry.</summary>
    public static void SetEntry(string key, string text) => Table.SetEntry(key, text);

    /// <summary>The entry's text with its variables filled in; the key itself when there is no such entry.</summary>
    public static string Get(string key) => Table.Get(key);

    /// <summary>An integer variable, made with the value 0 if it does not exist yet.</summary>
    public static IntVariable GetInt(string group, string name) => Table.GetInt(group, name);

    /// <summary>Shorthand for a variable of the "global" group.</summary>
    public static void SetGlobalInt(string name, int value) => Table.GetInt(GlobalGroup, name).Value = value;

    /// <summary>Raised after any variable or entry changed.</summary>
    public static event Action? Changed
    {
        add => Table.Changed += value;
        remove => Table.Changed -= value;
    }
}

/// <summary>An integer the localised texts can show.</summary>
public sealed class IntVariable
{
    private readonly Action _changed;
    private int _value;

    internal IntVariable(string group, string name, Action changed)
    {
        Group = group;
        Name = name;
        _changed = changed;
    }

    public string Group { get; }

    public string Name { get; }

    /// <summary>Setting a different value refreshes every localised text.</summary>
    public int Value
    {
        get => _value;
        set
        {
            if (_value == value)
            {
                return;
            }

            _value = value;
            _changed();
        }
    }
}

internal sealed class LocalizationTable
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IntVariable> _variables = new(StringComparer.Ordinal);
    private readonly StringBuilder _builder = new();

    public LocalizationTable()
    {
        GetInt(Localization.GlobalGroup, "worldSet");
        GetInt(Localization.GlobalGroup, "monstersToPlace");
        GetInt(Localization.GlobalGroup, "monstersLeft");
    }

    public event Action? Changed;

    public void SetEntry(string key, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _entries[key] = text ?? string.Empty;
        Changed?.Invoke();
    }

    public IntVariable GetInt(string group, string name)
    {
        var key = group + "." + name;
        if (!_variables.TryGetValue(key, out var variable))
        {
            variable = new IntVariable(group, name, () => Changed?.Invoke());
            _variables[key] = variable;
        }

        return variable;
    }

    public string Get(string key)
    {
        if (!_entries.TryGetValue(key, out var text))
        {
            return key;
        }

        if (!text.Contains('{', StringComparison.Ordinal))
        {
            return text;
        }

        _builder.Clear();
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            var close = open < 0 ? -1 : text.IndexOf('}', open);
            if (open < 0 || close < 0)
            {
                _builder.Append(text, i, text.Length - i);
                break;
            }

            _builder.Append(text, i, open - i);
            var name = text.Substring(open + 1, close - open - 1);
            if (_variables.TryGetValue(name, out var variable))
            {
                _builder.Append(variable.Value);
            }
            else
            {
                _builder.Append(text, open, close - open + 1);
            }

            i = close + 1;
        }

        return _builder.ToString();
    }
}

/// <summary>Shows a string-table entry in the <see cref="Text"/> (or <see cref="WorldText"/>) on its object and keeps it current.</summary>
public sealed class LocalizedText : Component
{
    private string _key = string.Empty;

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? string.Empty;
            if (IsActiveAndEnabled)
            {
                Refresh();
            }
        }
    }

    public void Refresh()
    {
        var value = Localization.Get(_key);
        if (GetComponent<Text>() is { } text)
        {
            text.Value = value;
        }
        else if (GetComponent<WorldText>() is { } world)
        {
            world.Text = value;
        }
    }

    protected override void OnEnable()
    {
        Localization.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Localization.Changed -= Refresh;
}
