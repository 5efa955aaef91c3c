using System.Numerics;
using Memfit.Platform;

namespace Memfit.Content;

/// <summary>
/// Sprites and textures over the picture catalogue. Small pictures share atlas pages built once
/// at start-up; large ones (sceneries, transition patterns, the backlight) keep a texture each.
/// Sceneries are painted at half size and so carry half a pixel per world unit.
/// </summary>
public static class ArtSprites
{
    public const int PageSize = 2048;

    /// <summary>Pictures larger than this on either side get their own texture.</summary>
    public const int MaxPackedSide = 384;

    private const int Padding = 2;

    private static readonly Dictionary<string, Sprite> SpriteCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> TextureCache = new(StringComparer.Ordinal);
    private static readonly List<Texture> Pages = [];
    private static readonly Lock Gate = new();
    private static bool _packed;

    /// <summary>The atlas pages built so far.</summary>
    public static IReadOnlyList<Texture> AtlasPages
    {
        get
        {
            lock (Gate)
            {
                return Pages.ToArray();
            }
        }
    }

    /// <summary>The sprite of a picture, centred pivot.</summary>
    public static Sprite Get(string name)
    {
        lock (Gate)
        {
            PackOnce();
            if (SpriteCache.TryGetValue(name, out var s))
            {
                return s;
            }

            var ppu = SceneryArt.Sceneries.Contains(name) ? (float)SceneryArt.Width / SceneryArt.ReferenceWidth : 1f;
            s = new Sprite(name, TextureOf(name), null, new Vector2(0.5f, 0.5f), ppu);
            SpriteCache[name] = s;
            return s;
        }
    }

    /// <summary>A whole-picture texture, for material properties such as the transition patterns.</summary>
    public static Texture Texture(string name)
    {
        lock (Gate)
        {
            return TextureOf(name);
        }
    }

    /// <summary>Draws every picture and packs the small ones into atlas pages; call once at start-up.</summary>
    public static void BuildAtlas()
    {
        lock (Gate)
        {
            PackOnce();
        }
    }

    public static bool IsPacked(string name)
    {
        var (w, h) = Art.SizeOf(name);
        return w <= MaxPackedSide && h <= MaxPackedSide;
    }

    private static Texture TextureOf(string name)
    {
        if (!TextureCache.TryGetValue(name, out var t))
        {
            t = new Texture(Art.Get(name), name);
            TextureCache[name] = t;
        }

        return t;
    }

    /// <summary>Shelf packing, tallest first: simple, and the pictures are few and similar in size.</summary>
    private static void PackOnce()
    {
        if (_packed)
        {
            return;
        }

        _packed = true;
        var items = Art.Names.Where(IsPacked).OrderByDescending(n => Art.SizeOf(n).Height).ThenBy(n => n, StringComparer.Ordinal).ToList();
        PixelImage? page = null;
        var placed = new List<(string Name, int X, int Y)>();
        int x = 0, y = 0, shelf = 0;

        void Flush()
        {
            if (page is null)
            {
                return;
            }

            var texture = new Texture(page, $"atlas{Pages.Count}");
            Pages.Add(texture);
            foreach (var (n, px, py) in placed)
            {
                var (w, h) = Art.SizeOf(n);
                SpriteCache[n] = new Sprite(n, texture, new Rect(px, py, w, h), new Vector2(0.5f, 0.5f), 1f);
            }

            placed.Clear();
            page = null;
        }

        foreach (var name in items)
        {
            var img = Art.Get(name);
            if (page is null)
            {
                page = new PixelImage(PageSize, PageSize);
                x = y = shelf = 0;
            }

            if (x + img.Width > PageSize)
            {
                x = 0;
                y += shelf + Padding;
                shelf = 0;
            }

            if (y + img.Height > PageSize)
            {
                Flush();
                page = new PixelImage(PageSize, PageSize);
                x = y = shelf = 0;
            }

            for (var row = 0; row < img.Height; row++)
            {
                Buffer.BlockCopy(img.Pixels, row * img.Width * 4, page.Pixels, (((y + row) * PageSize) + x) * 4, img.Width * 4);
            }

            placed.Add((name, x, y));
            x += img.Width + Padding;
            shelf = Math.Max(shelf, img.Height);
        }

        Flush();
    }
}
