using System.Globalization;
using System.Numerics;

namespace Memfit.GameScreen.Summaries;

/// <summary>
/// Arranges the middle of the game-over card when it is shown: the final score, the stars of a
/// challenge, and the rows of special monsters moved up into the room the stars leave; a lone
/// monster fills the card when the game had none.
/// </summary>
public sealed class GameOverPanelLayout : Component
{
    public GameOverSummaryController? Summary;

    public Text? ScoreValue;

    public RectTransform? Rows;

    public GameObject? LoneMonster;

    public float RowsWithStarsY = -20f;

    public float RowsWithoutStarsY = 50f;

    protected override void OnEnable()
    {
        if (Summary?.game is not { } game)
        {
            return;
        }

        if (ScoreValue is not null)
        {
            ScoreValue.Value = game.Score.ToString(CultureInfo.InvariantCulture);
        }

        var withStars = Summary.StarsRow is { ActiveSelf: true };
        if (Rows is not null)
        {
            Rows.AnchoredPosition = new Vector2(Rows.AnchoredPosition.X, withStars ? RowsWithStarsY : RowsWithoutStarsY);
        }

        GameObject?[] rows = [Summary.InfectedRow, Summary.UnstableRow, Summary.MultithreadedRow, Summary.ArrowheadRow];
        LoneMonster?.SetActive(!rows.Any(r => r is { ActiveSelf: true }));
    }
}
