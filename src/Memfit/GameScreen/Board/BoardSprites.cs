using Memfit.Content;
using Memfit.Platform;

namespace Memfit.GameScreen.Board;

/// <summary>Sprites of the board's code-drawn pictures, made once per picture and size.</summary>
internal static class BoardSprites
{
    private static readonly Dictionary<(string, float), Sprite> Cache = [];

    /// <summary>The picture as a centred sprite, <paramref name="pixelsPerUnit"/> pixels to a world unit.</summary>
    public static Sprite Get(string name, float pixelsPerUnit = 1f)
    {
        if (!Cache.TryGetValue((name, pixelsPerUnit), out var sprite))
        {
            sprite = new Sprite(name, Art.Get(name), null, pixelsPerUnit);
            Cache[(name, pixelsPerUnit)] = sprite;
        }

        return sprite;
    }
}
