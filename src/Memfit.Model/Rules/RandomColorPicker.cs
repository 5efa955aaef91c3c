namespace Memfit.Model.Rules;

/// <summary>Deals body colours in shuffled rounds so that no two of any eight in a row match.</summary>
public class RandomColorPicker
{
    private List<Color2> _colors;
    private int _current;

    /// <summary>Number of body colours, and the distance from a body colour to its darker twin.</summary>
    public static int NumberOfColors = BaseColors().Count;

    public RandomColorPicker()
    {
        _colors = BaseColors();
        NumberOfColors = _colors.Count;
        _colors.Shuffle();
        _current = 0;
    }

    public Color2 GetNextColor()
    {
        if (_current >= _colors.Count)
        {
            RebuildColors(7);
        }

        return _colors[_current++];
    }

    /// <summary>
    /// A new round that keeps the last colours of the old round away from its opening.
    /// More than half the colours cannot be held back, so a larger count is capped.
    /// </summary>
    public void RebuildColors(int uniqueCount)
    {
        uniqueCount = Math.Clamp(uniqueCount, 0, _colors.Count / 2);
        var kept = _colors.GetRange(_colors.Count - uniqueCount, uniqueCount);
        var rest = _colors.GetRange(0, _colors.Count - uniqueCount);
        rest.Shuffle();
        kept.Shuffle();
        rest.InsertRange(uniqueCount, kept);
        _colors = rest;
        _current = 0;
    }

    private static List<Color2> BaseColors() =>
        Enum.GetValues<Color2>()
            .Where(c => !c.ToString().EndsWith("Shade", StringComparison.Ordinal))
            .OrderBy(c => (int)c)
            .ToList();
}
