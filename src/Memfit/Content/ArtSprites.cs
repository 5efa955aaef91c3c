using System.Numerics;
using Memfit.Platform.Engine.Host;

namespace Memfit.Content;

/// <summary>
/// Sprites and textures over the picture catalogue. Small pictures share atlas pages built once
/// at start-up; large ones (sceneries, transition patterns, the backlight) keep a texture each.
/// Sceneries are painted at half size and so carry half a pixel per world unit.
/// A big picture can be handed out before it is painted (<see cref="GetUnpainted"/>), so a
/// screen that holds all eight sceneries pays only for the one it shows; a picture wanted soon is
/// painted off the main thread (<see cref="PaintInBackground"/>), and one nobody shows any more
/// (<see cref="Hold"/>, <see cref="LetGo(Sprite?)"/>) is let go of and read again from the picture
/// cache when it is next shown. Once uploaded, a picture's pixels are kept only on the GPU.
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

    /// <summary>Textures without their picture yet, by the picture they stand for.</summary>
    private static readonly Dictionary<Texture, string> Unpainted = [];
    private static readonly HashSet<string> PaintingStarted = new(StringComparer.Ordinal);

    /// <summary>How many shown layers hold each big picture's texture, and the name it was painted from.</summary>
    private static readonly Dictionary<Texture, (string Name, int Holders)> Holds = [];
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
    /// The same sprite as <see cref="Get"/>, but a big picture not painted yet is left without its
    /// pixels until a layer holds it (<see cref="Hold"/>), <see cref="EnsurePainted"/> or
    /// <see cref="Get"/> is called for it, or, failing those, until it is first drawn, when it is
    /// painted on the main thread in that frame.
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
                var (w, h) = Art.SizeOf(name);
                texture = new Texture(w, h, name, isRenderTarget: false) { FreeSourceOnUpload = true, Repaint = PaintOnDraw };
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
    /// A shown layer holds a big picture's sprite: it is painted now (or awaited) and kept while any
    /// layer holds it. Atlas sprites and null are left as they are. Returns the sprite.
    /// </summary>
    public static Sprite? Hold(Sprite? sprite)
    {
        if (sprite is null)
        {
            return null;
        }

        lock (Gate)
        {
            if (IsOwnBigPicture(sprite.Texture, out var name))
            {
                Paint(sprite.Texture);
                Holds[sprite.Texture] = (name, Holds.TryGetValue(sprite.Texture, out var held) ? held.Holders + 1 : 1);
            }
        }

        return sprite;
    }

    /// <summary>
    /// A layer no longer shows the sprite it held. When no layer holds it, the picture is let go
    /// of after this frame (another layer may take it up meanwhile, as a new scene does): its GPU
    /// copy is freed and it is read from the picture cache, or painted, when it is next shown.
    /// </summary>
    public static void LetGo(Sprite? sprite)
    {
        if (sprite is null)
        {
            return;
        }

        lock (Gate)
        {
            if (!Holds.TryGetValue(sprite.Texture, out var held))
            {
                return;
            }

            Holds[sprite.Texture] = held with { Holders = held.Holders - 1 };
            if (held.Holders > 1)
            {
                return;
            }
        }

        if (GameHost.Current is { IsShutDown: false } host)
        {
            host.Queue.Post(() => UnloadUnheld(sprite.Texture));
        }
        else
        {
            UnloadUnheld(sprite.Texture);
        }
    }

    /// <summary>True while some layer holds the sprite's picture.</summary>
    public static bool IsHeld(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        lock (Gate)
        {
            return Holds.TryGetValue(sprite.Texture, out var held) && held.Holders > 0;
        }
    }

    private static void UnloadUnheld(Texture texture)
    {
        lock (Gate)
        {
            if (!Holds.TryGetValue(texture, out var held) || held.Holders > 0)
            {
                return;
            }

            Holds.Remove(texture);
            texture.Unload();
            Unpainted[texture] = held.Name;
            PaintingStarted.Remove(held.Name);
            Art.LetGo(held.Name);
        }
    }

    // A big picture of the catalogue with a texture of its own, which can be let go of and painted again.
    private static bool IsOwnBigPicture(Texture texture, out string name)
    {
        name = texture.Name;
        return !IsPage(texture) && TextureCache.TryGetValue(name, out var own) && ReferenceEquals(own, texture);
    }

    private static bool IsPage(Texture texture) => Pages.Contains(texture);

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

    /// <summary>
    /// A picture asked for by <see cref="PaintInBackground"/> is no longer wanted soon: unless a
    /// texture has it, the catalogue lets go of it and a later ask paints it again.
    /// </summary>
    public static void ForgetPainting(string name)
    {
        lock (Gate)
        {
            if (TextureCache.TryGetValue(name, out var texture) && !Unpainted.ContainsKey(texture))
            {
                return;
            }

            PaintingStarted.Remove(name);
        }

        Art.LetGo(name);
    }

    /// <summary>
    /// A whole-picture texture, for material properties such as the transition patterns. A big one
    /// is painted (or read from the picture cache) when it is first drawn, not before.
    /// </summary>
    public static Texture Texture(string name) => IsPacked(name) ? TextureOfPacked(name) : GetUnpainted(name).Texture;

    private static Texture TextureOfPacked(string name)
    {
        lock (Gate)
        {
            return TextureOf(name);
        }
    }

    // A texture drawn before anyone made it ready gets its picture then, on the main thread.
    private static void PaintOnDraw(Texture texture)
    {
        lock (Gate)
        {
            Paint(texture);
        }
    }

    /// <summary>Draws the small pictures and packs them into atlas pages, once; the big ones are left for when they are wanted.</summary>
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
            t = new Texture(Art.Get(name), name) { FreeSourceOnUpload = true, Repaint = PaintOnDraw };
            Art.LetGo(name);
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

            // The texture holds it now, and lets go of it once it is on the GPU.
            Art.LetGo(name);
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
            var index = Pages.Count;

            // A page is as tall as its pictures reach, so no empty rows are painted or uploaded.
            var height = layout.Max(p => p.Y + Art.SizeOf(p.Name).Height);
            PixelImage Page() => Art.Cache is { } cache
                ? cache.GetOrPaint($"atlas page {index}", PageSize, height, () => PaintPage(layout, height))
                : PaintPage(layout, height);

            // The pictures are drawn for the reference canvas, a pixel a unit: on a screen half as
            // high a page of half the detail shows the same; a resize past it reads the page again.
            var texture = new Texture(Page(), name)
            {
                FreeSourceOnUpload = true,
                FullDetailScreenHeight = (int)Canvas.DefaultReferenceResolution.Y,
                Repaint = t => t.Source = Page(),
            };
            Pages.Add(texture);
            foreach (var (n, px, py) in layout)
            {
                var (w, h) = Art.SizeOf(n);
                SpriteCache[n] = new Sprite(n, texture, new Rect(px, py, w, h), new Vector2(0.5f, 0.5f), 1f);
            }
        }
    }

    private static PixelImage PaintPage(List<(string Name, int X, int Y)> layout, int height)
    {
        // Each picture is drawn on its own and the same on any thread, so draw them side by side.
        Parallel.ForEach(layout, p => _ = Art.Get(p.Name));
        var page = new PixelImage(PageSize, height);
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

            // The page has it now.
            Art.LetGo(name);
        }

        // Bled here, off the frame loop, so the upload only copies; the page is its own, so in place.
        page.BleedEdgesInPlace();
        return page;
    }
}
