using System.Numerics;

namespace Memfit.Content;

/// <summary>
/// Sprites and textures over the picture catalogue. Small pictures share atlas pages built once
/// at start-up; large ones (sceneries, transition patterns, the backlight) keep a texture each.
/// Sceneries are painted at half size and so carry half a pixel per world unit.
/// A big picture can be handed out before it is painted (<see cref="GetUnpainted"/>), so a
/// screen that holds all eight sceneries pays only for the one it shows; the painting of the
/// others runs off the main thread from start-up (<see cref="BuildAtlas"/>).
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

    /// <summary>Textures still showing <see cref="Blank"/>, by the picture they stand for.</summary>
    private static readonly Dictionary<Texture, string> Unpainted = [];
    private static readonly Dictionary<(int Width, int Height), PixelImage> Blanks = [];
    private static readonly HashSet<string> PaintingStarted = new(StringComparer.Ordinal);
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
                Paint(s.Texture);
                return s;
            }

            s = new Sprite(name, TextureOf(name), null, new Vector2(0.5f, 0.5f), PixelsPerUnit(name));
            SpriteCache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// The same sprite as <see cref="Get"/>, but a big picture not painted yet is left blank until
    /// <see cref="EnsurePainted"/> (or <see cref="Get"/>) is called for it: call that before showing it.
    /// </summary>
    public static Sprite GetUnpainted(string name)
    {
        lock (Gate)
        {
            PackOnce();
            if (SpriteCache.TryGetValue(name, out var s))
            {
                return s;
            }

            if (!TextureCache.TryGetValue(name, out var texture))
            {
                var size = Art.SizeOf(name);
                if (!Blanks.TryGetValue(size, out var blank))
                {
                    blank = new PixelImage(size.Width, size.Height);
                    Blanks[size] = blank;
                }

                texture = new Texture(blank, name);
                Unpainted[texture] = name;
                TextureCache[name] = texture;
            }

            s = new Sprite(name, texture, null, new Vector2(0.5f, 0.5f), PixelsPerUnit(name));
            SpriteCache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// Gives a sprite from <see cref="GetUnpainted"/> its picture: painted now on this thread, or
    /// awaited if the background painting has it in hand. Other sprites are left as they are.
    /// </summary>
    public static Sprite? EnsurePainted(Sprite? sprite)
    {
        if (sprite is not null)
        {
            lock (Gate)
            {
                Paint(sprite.Texture);
            }
        }

        return sprite;
    }

    /// <summary>
    /// Starts painting pictures on worker threads: pure pixel work, so the main thread later only
    /// uploads them. A picture asked for meanwhile waits for its painting instead of starting another.
    /// </summary>
    public static void PaintInBackground(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            _ = Art.SizeOf(name);
            lock (Gate)
            {
                if (!PaintingStarted.Add(name))
                {
                    continue;
                }
            }

            // A failure stays inside the picture's lazy value and is thrown where the picture is asked for.
            _ = Task.Run(() => Art.Get(name));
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

    /// <summary>
    /// Draws the small pictures and packs them into atlas pages, and starts painting the big ones
    /// in the background; call once at start-up.
    /// </summary>
    public static void BuildAtlas()
    {
        PackAtlas();
        PaintInBackground(Art.Names.Where(n => !IsPacked(n)));
    }

    /// <summary>Draws the small pictures and packs them into atlas pages, once; the big ones are left for later.</summary>
    public static void PackAtlas()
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

    private static float PixelsPerUnit(string name) =>
        SceneryArt.Sceneries.Contains(name) ? (float)SceneryArt.Width / SceneryArt.ReferenceWidth : 1f;

    private static Texture TextureOf(string name)
    {
        if (!TextureCache.TryGetValue(name, out var t))
        {
            t = new Texture(Art.Get(name), name);
            TextureCache[name] = t;
        }

        Paint(t);
        return t;
    }

    /// <summary>Swaps a blank stand-in for its picture; the renderer uploads it again if it had the blank.</summary>
    private static void Paint(Texture texture)
    {
        if (Unpainted.TryGetValue(texture, out var name))
        {
            texture.Source = Art.Get(name);
            texture.IsDirty = true;
            Unpainted.Remove(texture);
        }
    }

    /// <summary>
    /// Shelf packing, tallest first: simple, and the pictures are few and similar in size. Where each
    /// picture goes follows from the registered sizes alone, so a page can come whole from the cache.
    /// </summary>
    private static void PackOnce()
    {
        if (_packed)
        {
            return;
        }

        _packed = true;
        var items = Art.Names.Where(IsPacked).OrderByDescending(n => Art.SizeOf(n).Height).ThenBy(n => n, StringComparer.Ordinal).ToList();
        var pages = new List<List<(string Name, int X, int Y)>>();
        List<(string Name, int X, int Y)>? placed = null;
        int x = 0, y = 0, shelf = 0;
        foreach (var name in items)
        {
            var (w, h) = Art.SizeOf(name);
            if (x + w > PageSize)
            {
                x = 0;
                y += shelf + Padding;
                shelf = 0;
            }

            if (placed is null || y + h > PageSize)
            {
                placed = [];
                pages.Add(placed);
                x = y = shelf = 0;
            }

            placed.Add((name, x, y));
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }

        foreach (var layout in pages)
        {
            var name = $"atlas{Pages.Count}";
            var image = Art.Cache is { } cache
                ? cache.GetOrPaint($"atlas page {Pages.Count}", PageSize, PageSize, () => PaintPage(layout))
                : PaintPage(layout);
            var texture = new Texture(image, name);
            Pages.Add(texture);
            foreach (var (n, px, py) in layout)
            {
                var (w, h) = Art.SizeOf(n);
                SpriteCache[n] = new Sprite(n, texture, new Rect(px, py, w, h), new Vector2(0.5f, 0.5f), 1f);
            }
        }
    }

    private static PixelImage PaintPage(List<(string Name, int X, int Y)> layout)
    {
        // Each picture is drawn on its own and the same on any thread, so draw them side by side.
        Parallel.ForEach(layout, p => _ = Art.Get(p.Name));
        var page = new PixelImage(PageSize, PageSize);
        foreach (var (name, x, y) in layout)
        {
            var img = Art.Get(name);
            if ((img.Width, img.Height) != Art.SizeOf(name))
            {
                throw new InvalidOperationException($"Picture \"{name}\" is drawn at {img.Width}x{img.Height}, not at the size it is registered with.");
            }

            for (var row = 0; row < img.Height; row++)
            {
                Buffer.BlockCopy(img.Pixels, row * img.Width * 4, page.Pixels, (((y + row) * PageSize) + x) * 4, img.Width * 4);
            }
        }

        // Bled here, off the frame loop, so the upload only copies.
        return page.WithEdgesBled();
    }
}
