namespace Memfit.Model.Rules;

/// <summary>One challenge game: the modifier kinds it is about and how far the player got with them.</summary>
public class ChallengeParameters
{
    /// <summary>The kinds that count; the factory also deals from it, so <c>None</c> stands for plain applications.</summary>
    public List<ApplicationModifierType>? AllowedModifiers;

    /// <summary>Finished applications that complete tiers 0, 1 and 2.</summary>
    public static readonly int[] Goal = [10, 25, 50];

    private int _count;
    private int _tier;

    public int Count => _count;

    /// <summary>0 to 1 within the current tier; past the last goal it keeps growing.</summary>
    public float TierProgress
    {
        get
        {
            var previous = _tier == 0 ? 0 : Goal[_tier - 1];
            return (_count - previous) / (float)(Goal[_tier] - previous);
        }
    }

    public int CompletedTier => _tier - 1;

    public int HighestTier => Goal.Length - 1;

    /// <summary>The profile key of the player's best in this challenge.</summary>
    public string ChallengeName
    {
        get
        {
            var kind = AllowedModifiers?.FirstOrDefault(m => m != ApplicationModifierType.None)
                ?? ApplicationModifierType.None;
            return kind switch
            {
                ApplicationModifierType.Infected => "challenge_infected",
                ApplicationModifierType.Unstable => "challenge_unstable",
                ApplicationModifierType.Multithreaded => "challenge_multithreaded",
                ApplicationModifierType.Arrow => "challenge_arrowhead",
                _ => "challenge_unknonw",
            };
        }
    }

    public void Reset()
    {
        _count = 0;
        _tier = 0;
    }

    /// <summary>Counts a finished application when it carries one of the challenge's kinds.</summary>
    public void CountTowardsGoal(ApplicationModel model)
    {
        var modifier = model?.Modifier;
        if (modifier == null || AllowedModifiers == null || !AllowedModifiers.Contains(modifier.Type()))
        {
            return;
        }

        _count++;
        if (_count >= Goal[_tier] && _tier < HighestTier)
        {
            _tier++;
        }
    }
}
