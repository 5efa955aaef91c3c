using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen;

public sealed class ChallengeTierUpdater : Component
{
    public CoreGame? game;
}
