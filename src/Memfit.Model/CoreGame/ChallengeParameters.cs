/*
 * Counts the applications whose modifier kind the challenge allows and moves through the tiers of
 * Goal as the count reaches them.
 */
namespace Memfit.Model;

// Placeholder so the game compiles; the real challenge parameters replace this file.
public class ChallengeParameters
{
    public List<ApplicationModifierType>? AllowedModifiers;

    public static readonly int[] Goal = [10, 25, 50];

    private int _count;
    private int _tier;

    public int Count => _count;

    public int CompletedTier => _tier - 1;

    public void Reset()
    {
        _count = 0;
        _tier = 0;
    }

    public void CountTowardsGoal(ApplicationModel model)
    {
        if (model?.Modifier is null || AllowedModifiers is null || !AllowedModifiers.Contains(model.Modifier.Type()))
        {
            return;
        }

        _count++;
        // The length check keeps _tier a valid index into Goal. The tenth match makes _tier 1, so
        // CompletedTier goes from -1 to 0.
        if (_count >= Goal[_tier] && _tier < Goal.Length - 1)
        {
            _tier++;
        }
    }
}
