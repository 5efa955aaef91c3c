using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen;

public sealed class GameOverSummaryController : Component
{
    public void SetGame(CoreGame coreGame)
    {
    }
}
