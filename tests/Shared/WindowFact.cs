using Memfit.Platform.Raylib;

namespace Memfit.Tests.Shared;

/// <summary>A test that needs a display: it opens the window, or starts a game that gets past the display check.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibPlatform.HasDisplay())
        {
            Skip = WindowTheoryAttribute.NoDisplay;
        }
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    internal const string NoDisplay = "No display (DISPLAY is not set); ./test.sh runs these under xvfb-run.";

    public WindowTheoryAttribute()
    {
        if (!RaylibPlatform.HasDisplay())
        {
            Skip = NoDisplay;
        }
    }
}
