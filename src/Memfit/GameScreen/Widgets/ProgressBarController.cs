using System.Collections;
using System.Numerics;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Routines;

namespace Memfit.GameScreen.Widgets;

/// <summary>A horizontal bar whose fill grows toward a target, one step every tenth of a second.</summary>
public class ProgressBarController : Component
{
    public enum ProgressionType
    {
        /// <summary>Each step closes half the gap plus one.</summary>
        EXPONENTIAL = 0,

        /// <summary>Each step adds one.</summary>
        LINEAR = 1,
    }

    public int currentValue;

    public int targetValue;

    /// <summary>The value of a full bar; the bar stands still while it is 0.</summary>
    public int Max;

    /// <summary>The fill; its horizontal scale is the share shown.</summary>
    public RectTransform? ProgressBar;

    public ProgressionType Type;

    public void UpdateValue(int value) => targetValue = Math.Min(Max, value);

    public void ResetValue() => currentValue = 0;

    protected override void Start()
    {
        if (ProgressBar is not null)
        {
            ProgressBar.LocalScale = new Vector3(0f, 1f, 0f);
        }

        StartCoroutine(UpdateScore());
    }

    /// <summary>One step of the bar: move toward the target and redraw, also when nothing changed.</summary>
    internal void Step()
    {
        if (Max == 0)
        {
            return;
        }

        var next = Type == ProgressionType.LINEAR
            ? currentValue + 1
            : currentValue + ((targetValue - currentValue) / 2) + 1;
        currentValue = Math.Min(targetValue, next);
        if (ProgressBar is not null)
        {
            StaticHelpers.UpdateProgressBar(ProgressBar, currentValue / (float)Max);
        }
    }

    private IEnumerator UpdateScore()
    {
        while (true)
        {
            Step();
            yield return new WaitForSeconds(0.1f);
        }
    }
}
