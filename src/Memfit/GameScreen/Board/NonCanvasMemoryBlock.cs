using Memfit.Platform;

namespace Memfit.GameScreen;

public sealed class NonCanvasMemoryBlock : Component
{
    public static float BlockHighlight = 0.2f;
}
