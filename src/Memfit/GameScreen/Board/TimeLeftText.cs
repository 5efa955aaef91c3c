using System.Globalization;
using Memfit.Model.Rules;

namespace Memfit.GameScreen.Board;

/// <summary>The countdown text of a cell; small numbers come from a table so steady frames allocate nothing.</summary>
internal static class TimeLeftText
{
    private static readonly string[] Small = [.. Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public static string For(ApplicationModel? app)
    {
        if (app is null)
        {
            return string.Empty;
        }

        var t = app.TimeLeft;
        return t >= 0 && t < Small.Length ? Small[t] : t.ToString(CultureInfo.InvariantCulture);
    }
}
