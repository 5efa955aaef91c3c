using System.Collections;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Routines;

namespace Memfit.GameScreen.Widgets;

/// <summary>The tier stars of a running challenge: earned stars opaque, the current one as far as it has come.</summary>
public class ChallengeTierUpdater : Component
{
    public CoreGame? game;

    public List<Image> Stars = [];

    public int tier;

    public void SetGame(CoreGame coreGame) => game = coreGame;

    /// <summary>Lights the stars of a challenge at a tier; stars above it keep what the scene gave them.</summary>
    internal static void ShowTier(IReadOnlyList<Image> stars, ChallengeParameters challenge, int tier)
    {
        if (tier > challenge.HighestTier || tier < 0)
        {
            return;
        }

        if (tier < stars.Count)
        {
            stars[tier].Enabled = true;
            stars[tier].Color = new Color(1f, 1f, 1f, challenge.TierProgress);
        }

        for (var i = 0; i < tier && i < stars.Count; i++)
        {
            stars[i].Enabled = true;
            stars[i].Color = Color.White;
        }
    }

    protected override void Start() => StartCoroutine(UpdateScore());

    private IEnumerator UpdateScore()
    {
        while (true)
        {
            if (game?.ChallengeParameters is { } challenge)
            {
                tier = challenge.CompletedTier + 1;
                ShowTier(Stars, challenge, tier);
            }

            yield return new WaitForSeconds(0.1f);
        }
    }
}
