using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen;

public sealed class ScoreUpdater : Component
{
    public void SetGame(CoreGame coreGame)
    {
    }
}
