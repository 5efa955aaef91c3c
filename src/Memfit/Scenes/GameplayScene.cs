using Memfit.Platform;

namespace Memfit.Scenes;

public static class GameplayScene
{
    public static void Build(Scene scene)
    {
    }
}
