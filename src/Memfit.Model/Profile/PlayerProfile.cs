namespace Memfit.Model;

/// <summary>The player's profile; the profile code fills it in.</summary>
public class PlayerProfile
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public PlayerProfile()
    {
    }

    public int Coins { get; set; }

    public int ChallengeCount(string challengeName) => _counts.TryGetValue(challengeName, out var count) ? count : 0;

    public void SetChallengeCount(string challengeName, int count) => _counts[challengeName] = count;
}
