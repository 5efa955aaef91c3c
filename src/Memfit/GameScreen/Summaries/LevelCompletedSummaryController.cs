using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen;

public sealed class LevelCompletedSummaryController : Component
{
    public void SetGame(CoreGame coreGame)
    {
    }
}
