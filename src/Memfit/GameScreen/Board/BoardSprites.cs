using Memfit.Content;

namespace Memfit.GameScreen.Board;

/// <summary>Sprites of the board's code-drawn pictures, from the shared atlas, at the size the board wants.</summary>
internal static class BoardSprites
{
    private static readonly Dictionary<(string, float), Sprite> Cache = [];

    /// <summary>The picture as a centred sprite, <paramref name="pixelsPerUnit"/> pixels to a world unit.</summary>
    public static Sprite Get(string name, float pixelsPerUnit = 1f)
    {
        var shared = ArtSprites.Get(name);
        if (pixelsPerUnit == shared.PixelsPerUnit)
        {
            return shared;
        }

        if (!Cache.TryGetValue((name, pixelsPerUnit), out var sprite))
        {
            sprite = new Sprite(name, shared.Texture, shared.Rect, shared.Pivot, pixelsPerUnit);
            Cache[(name, pixelsPerUnit)] = sprite;
        }

        return sprite;
    }
}
