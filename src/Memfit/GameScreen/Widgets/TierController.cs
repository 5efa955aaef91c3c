using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.GameScreen.Widgets;

/// <summary>The stars of the player's best result in one challenge, for the main menu's monsters.</summary>
public class TierController : Component
{
    public List<Image> Stars = [];

    /// <summary>The profile count key of the challenge shown.</summary>
    public string PropertyName = string.Empty;

    /// <summary>Lights one star per goal the best has reached; stars are never switched off here.</summary>
    public void UpdateTier()
    {
        var count = StaticGameSettings.Profile.ChallengeCount(PropertyName);
        var reached = -1;
        for (var i = ChallengeParameters.Goal.Length - 1; i >= 0; i--)
        {
            if (count >= ChallengeParameters.Goal[i])
            {
                reached = i;
                break;
            }
        }

        for (var i = 0; i <= reached && i < Stars.Count; i++)
        {
            Stars[i].Enabled = true;
        }
    }
}
