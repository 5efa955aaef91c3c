using System.Numerics;
using Memfit.Content;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;

namespace Memfit.Shell;

/// <summary>
/// Keeps a scenery layer's picture while it is shown and gives the layer its sides: sprites just
/// beyond the left and right edges of its picture that carry the scenery on across a window wider
/// than the picture. Past the sides, copies of them mirrored in turn (so every seam meets itself)
/// reach the window's edges at any width. They follow the layer, so its placement and its mask
/// hold for them too; a picture without sides shows none. On a window the picture covers alone
/// they are left empty, so the portrait window neither paints nor uploads them; they come as soon
/// as the window is made wider. A picture the layer no longer shows is let go of.
/// </summary>
public sealed class ScenerySides : Component
{
    /// <summary>At most this many side pictures on each side: past 9 to 1.</summary>
    public const int MaxTilesPerSide = 8;

    private static readonly Dictionary<string, SideSprites> Cache = new(StringComparer.Ordinal);

    /// <summary>The side next to the picture's left edge.</summary>
    public SpriteRenderer? Left;

    /// <summary>The side next to the picture's right edge.</summary>
    public SpriteRenderer? Right;

    // Further copies outwards, index 0 next to Left and Right.
    private readonly List<(SpriteRenderer Left, SpriteRenderer Right)> _beyond = [];

    private SpriteRenderer? _shown;
    private Sprite? _scenery;
    private Sprite? _heldSides;
    private int _tiles;

    /// <summary>True when the window shows more than the width of a scenery's picture.</summary>
    public static bool WindowIsWider => TilesPerSide > 0;

    /// <summary>How many side pictures each side needs to reach the window's edge: 0 on a window the picture covers.</summary>
    public static int TilesPerSide
    {
        get
        {
            if (Screen.Height <= 0 || (long)Screen.Width * SceneryArt.ReferenceHeight <= (long)Screen.Height * SceneryArt.ReferenceWidth)
            {
                return 0;
            }

            // The camera shows the reference height; half the window's width in those units, past the picture.
            var beyond = (SceneryArt.ReferenceHeight / 2.0 * Screen.Width / Screen.Height) - (SceneryArt.ReferenceWidth / 2.0);
            return Math.Clamp((int)Math.Ceiling(beyond / SceneryArt.SideReferenceWidth), 1, MaxTilesPerSide);
        }
    }

    /// <summary>Gives <paramref name="layer"/> (an object with a sprite renderer) its two sides, drawn like it.</summary>
    public static ScenerySides AddTo(GameObject layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var shown = layer.GetComponent<SpriteRenderer>();
        var sides = layer.AddComponent<ScenerySides>();
        sides._shown = shown;
        sides.Left = sides.Part("SceneryLeft", -SceneryArt.ReferenceWidth / 2f);
        sides.Right = sides.Part("SceneryRight", SceneryArt.ReferenceWidth / 2f);
        sides.Show(shown?.Sprite);
        return sides;
    }

    /// <summary>Shows the sides of <paramref name="scenery"/> on the layer, when the layer has sides.</summary>
    public static void ShowOn(GameObject? layer, Sprite? scenery) => layer?.GetComponent<ScenerySides>()?.Show(scenery);

    /// <summary>
    /// The layer now shows <paramref name="scenery"/> (null: nothing): it is held, and its sides are
    /// shown while the window is wider than it; none for any other picture.
    /// </summary>
    public void Show(Sprite? scenery)
    {
        // Held before the old one goes, so a picture shown again is not let go of in between.
        ArtSprites.Hold(scenery);
        ArtSprites.LetGo(_scenery);
        _scenery = scenery;
        _tiles = TilesPerSide;
        var sides = _tiles > 0 && scenery is not null && Art.Contains(SceneryArt.SidesOf(scenery.Name)) ? SidesOf(scenery.Name) : null;
        ArtSprites.Hold(sides?.Left);
        ArtSprites.LetGo(_heldSides);
        _heldSides = sides?.Left;
        if (Left is not null)
        {
            Left.Sprite = sides?.Left;
        }

        if (Right is not null)
        {
            Right.Sprite = sides?.Right;
        }

        for (var i = 0; i < Math.Max(_beyond.Count, _tiles - 1); i++)
        {
            if (i == _beyond.Count)
            {
                // Tile i + 1 out from the picture; every other one mirrored, so each seam meets its own edge.
                var centre = (SceneryArt.ReferenceWidth / 2f) + ((i + 1.5f) * SceneryArt.SideReferenceWidth);
                var flip = i % 2 == 0;
                _beyond.Add((Part("SceneryLeft" + (i + 2), -centre, flip), Part("SceneryRight" + (i + 2), centre, flip)));
            }

            var on = sides is not null && i < _tiles - 1;
            var (left, right) = _beyond[i];
            left.Sprite = on ? sides!.LeftTile : null;
            right.Sprite = on ? sides!.RightTile : null;
            left.Enabled = right.Enabled = on;
        }
    }

    protected override void Update()
    {
        if (TilesPerSide != _tiles)
        {
            Show(_scenery);
        }
    }

    protected override void OnDestroy()
    {
        ArtSprites.LetGo(_scenery);
        ArtSprites.LetGo(_heldSides);
        _scenery = null;
        _heldSides = null;
    }

    private static SideSprites SidesOf(string scenery)
    {
        lock (Cache)
        {
            var name = SceneryArt.SidesOf(scenery);
            if (!Cache.TryGetValue(name, out var sides))
            {
                // The picture holds the right side in its left half and the left side in its right half.
                var texture = ArtSprites.GetUnpainted(name).Texture;
                var w = SceneryArt.SideWidth;
                var h = SceneryArt.SideHeight;
                // Each side is read half a pixel away from the other half of the picture (towards
                // the picture's own border, which clamps), so smooth sampling at its outer edge,
                // where a mirrored copy meets it, takes nothing of the other side.
                var perUnit = (float)w / SceneryArt.SideReferenceWidth;
                Rect left = new(w + 0.5f, 0, w, h), right = new(-0.5f, 0, w, h);
                sides = new SideSprites(
                    new Sprite(name + "Left", texture, left, new Vector2(1f, 0.5f), perUnit),
                    new Sprite(name + "Right", texture, right, new Vector2(0f, 0.5f), perUnit),
                    new Sprite(name + "LeftTile", texture, left, new Vector2(0.5f, 0.5f), perUnit),
                    new Sprite(name + "RightTile", texture, right, new Vector2(0.5f, 0.5f), perUnit));
                Cache[name] = sides;
            }

            return sides;
        }
    }

    private SpriteRenderer Part(string name, float x, bool flip = false)
    {
        var part = new GameObject(name, Transform);
        part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = _shown?.SortingOrder ?? 0;
        renderer.MaskInteraction = _shown?.MaskInteraction ?? MaskInteraction.None;
        renderer.FlipX = flip;
        return renderer;
    }

    /// <summary>The two sides next to the picture and the two centred on their tiles, all from one texture.</summary>
    private sealed record SideSprites(Sprite Left, Sprite Right, Sprite LeftTile, Sprite RightTile);
}
