using Memfit.Platform;

namespace Memfit.GameScreen;

public sealed class ProgressBarController : Component
{
    public enum ProgressionType
    {
        EXPONENTIAL = 0,
        LINEAR = 1,
    }

    public int currentValue;
    public int targetValue;
    public int Max;
    public ProgressionType Type;

    public void UpdateValue(int value) => targetValue = Math.Min(Max, value);
}
