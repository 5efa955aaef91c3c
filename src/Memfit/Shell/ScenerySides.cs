using System.Numerics;
using Memfit.Content;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;

namespace Memfit.Shell;

/// <summary>
/// The two sides of a scenery layer: sprites just beyond the left and right edges of its picture
/// that carry the scenery on across a window wider than the picture. They follow the layer, so
/// its placement and its mask hold for them too; a picture without sides shows none. On a window
/// the picture covers alone they are left empty, so the portrait window neither paints nor
/// uploads them; they come as soon as the window is made wider.
/// </summary>
public sealed class ScenerySides : Component
{
    private static readonly Dictionary<string, (Sprite Left, Sprite Right)> Cache = new(StringComparer.Ordinal);

    public SpriteRenderer? Left;
    public SpriteRenderer? Right;

    private Sprite? _scenery;
    private bool _shownWide;

    /// <summary>True when the window shows more than the width of a scenery's picture.</summary>
    public static bool WindowIsWider => Screen.Height > 0 && (long)Screen.Width * SceneryArt.ReferenceHeight > (long)Screen.Height * SceneryArt.ReferenceWidth;

    /// <summary>Gives <paramref name="layer"/> (an object with a sprite renderer) its two sides, drawn like it.</summary>
    public static ScenerySides AddTo(GameObject layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var shown = layer.GetComponent<SpriteRenderer>();
        var sides = layer.AddComponent<ScenerySides>();
        sides.Left = Part("SceneryLeft", layer, shown, -SceneryArt.ReferenceWidth / 2f);
        sides.Right = Part("SceneryRight", layer, shown, SceneryArt.ReferenceWidth / 2f);
        sides.Show(shown?.Sprite);
        return sides;
    }

    /// <summary>Shows the sides of <paramref name="scenery"/> on the layer, when the layer has sides.</summary>
    public static void ShowOn(GameObject? layer, Sprite? scenery) => layer?.GetComponent<ScenerySides>()?.Show(scenery);

    /// <summary>Shows the sides of the scenery picture <paramref name="scenery"/> while the window is wider than it; none for any other picture.</summary>
    public void Show(Sprite? scenery)
    {
        _scenery = scenery;
        _shownWide = WindowIsWider;
        var sides = _shownWide && scenery is not null && Art.Contains(SceneryArt.SidesOf(scenery.Name)) ? SidesOf(scenery.Name) : default;
        if (Left is not null)
        {
            Left.Sprite = sides.Left;
        }

        if (Right is not null)
        {
            Right.Sprite = sides.Right;
        }
    }

    protected override void Update()
    {
        if (WindowIsWider != _shownWide)
        {
            Show(_scenery);
        }
    }

    private static (Sprite Left, Sprite Right) SidesOf(string scenery)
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
                var perUnit = (float)w / SceneryArt.SideReferenceWidth;
                sides = (
                    new Sprite(name + "Left", texture, new Rect(w, 0, w, h), new Vector2(1f, 0.5f), perUnit),
                    new Sprite(name + "Right", texture, new Rect(0, 0, w, h), new Vector2(0f, 0.5f), perUnit));
                Cache[name] = sides;
            }

            // Like the scenery itself, the sides may still be blank until their first showing.
            ArtSprites.EnsurePainted(sides.Left);
            return sides;
        }
    }

    private static SpriteRenderer Part(string name, GameObject layer, SpriteRenderer? shown, float x)
    {
        var part = new GameObject(name, layer.Transform);
        part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = shown?.SortingOrder ?? 0;
        renderer.MaskInteraction = shown?.MaskInteraction ?? MaskInteraction.None;
        return renderer;
    }
}
