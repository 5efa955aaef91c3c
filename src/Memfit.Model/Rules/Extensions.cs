namespace Memfit.Model.Rules;

public static class Extensions
{
    /// <summary>In-place shuffle: one draw per step, from the top index down.</summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list is null)
        {
            return;
        }

        var n = list.Count;
        while (n > 1)
        {
            var k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
