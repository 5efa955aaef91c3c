/*
 * Moves a label's number toward a target every tenth of a second. SetValue stores the target and
 * starts a routine, which steps displayValue, redraws through Show and ends when its own step
 * reaches the target. Routines on one component share both numbers, so a new target also redirects
 * a count under way.
 */
using System.Collections;
using System.Globalization;
using Memfit.Platform.Engine.Routines;

namespace Memfit.GameScreen.Widgets;

/// <summary>An integer label that counts toward each new value in quick, slowing steps.</summary>
public class CounterUpdater : Component
{
    public Text? counterText;

    public int displayValue;

    public int targetValue;

    /// <summary>Counts from what is shown to <paramref name="value"/>; every call starts a counting routine of its own.</summary>
    public void SetValue(int value)
    {
        Show();
        targetValue = value;
        if (!IsGone(this))
        {
            StartCoroutine(UpdateScore());
        }
    }

    private void Show()
    {
        if (counterText is not null)
        {
            counterText.Value = displayValue.ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator UpdateScore()
    {
        while (true)
        {
            if (displayValue == targetValue)
            {
                yield return new WaitForSeconds(0.1f);
                continue;
            }

            var gap = targetValue - displayValue;
            // Integer division drops the fraction, so the extra one below keeps gaps under 5
            // moving: from 0 to 10 the label shows 3, 5, 7, 8, 9, 10. A negative gap mirrors this.
            var q = gap / 5;
            if (gap > 0)
            {
                displayValue += q + 1;
                if (displayValue >= targetValue)
                {
                    displayValue = targetValue;
                    Show();
                    yield break;
                }
            }
            else
            {
                displayValue += q - 1;
                if (displayValue <= targetValue)
                {
                    displayValue = targetValue;
                    Show();
                    yield break;
                }
            }

            Show();
            yield return new WaitForSeconds(0.1f);
        }
    }
}
