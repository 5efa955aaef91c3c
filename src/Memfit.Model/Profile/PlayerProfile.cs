namespace Memfit.Model;

/// <summary>The player's profile; the profile code fills it in.</summary>
public class PlayerProfile
{
    public PlayerProfile()
    {
    }
}
