using Memfit.Platform;

namespace Memfit.GameScreen.Board;

public class NonCanvasMemoryBlock : Component
{
    public static float BlockHighlight = 0.2f;
}
