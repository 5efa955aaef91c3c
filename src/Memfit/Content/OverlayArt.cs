using Memfit.Content.Drawing;

namespace Memfit.Content;

/// <summary>
/// Overlay patterns of the screen transitions, one per transition type, named like the type.
/// Each is a grey map: a pixel's value (0 to 1) is the moment in the dissolve at which the
/// captured frame disappears there. The dissolve shows the frame where value is above
/// percentage + smoothness, hides it below percentage, and blends in between.
/// </summary>
public static class OverlayArt
{
    /// <summary>In the order of the transition type values 0 to 4.</summary>
    public static readonly IReadOnlyList<string> Patterns = ["DEFAULT_CIRCLE", "STRIPES", "SHATTERED", "PAGE_FLIP", "SHRED_LEFT"];

    public const int Size = 512;

    internal static void Register(ArtRegistrar add)
    {
        add("DEFAULT_CIRCLE", Size, Size, () => Map(Circle));
        add("STRIPES", Size, Size, () => Map(Stripes));
        add("SHATTERED", Size, Size, Shattered);
        add("PAGE_FLIP", Size, Size, () => Map(PageFlip));
        add("SHRED_LEFT", Size, Size, () => Map(ShredLeft));
    }

    /// <summary>Reads the value a pattern gives a pixel.</summary>
    public static float ValueAt(PixelImage map, int x, int y) => map.Pixels[((y * map.Width) + x) * 4] / 255f;

    private static PixelImage Map(Func<float, float, float> value)
    {
        var img = new PixelImage(Size, Size);
        new Painter(img).Cover((x, y) =>
        {
            var v = Math.Clamp(value(x / Size, y / Size), 0f, 1f);
            return new Color(v, v, v, 1f);
        });
        return img;
    }

    /// <summary>A hole opens in the middle and grows to the corners.</summary>
    private static float Circle(float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        return MathF.Sqrt((dx * dx) + (dy * dy)) / MathF.Sqrt(0.5f);
    }

    /// <summary>Eight horizontal bands wipe away in turn from alternate sides.</summary>
    private static float Stripes(float u, float v)
    {
        const int bands = 8;
        var band = Math.Min((int)(v * bands), bands - 1);
        var along = band % 2 == 0 ? u : 1f - u;
        return (along * 0.85f) + (band / (float)(bands - 1) * 0.15f);
    }

    /// <summary>A broken pane: shards of random order, each going from its centre outwards.</summary>
    private static PixelImage Shattered()
    {
        var r = new ArtRandom(2024);
        const int shards = 40;
        var sites = new (float X, float Y, float Order)[shards];
        for (var i = 0; i < shards; i++)
        {
            sites[i] = (r.NextFloat(), r.NextFloat(), i / (float)(shards - 1));
        }

        // Shuffle the order so neighbouring shards leave at different times.
        for (var i = shards - 1; i > 0; i--)
        {
            var j = r.Range(0, i + 1);
            (sites[i].Order, sites[j].Order) = (sites[j].Order, sites[i].Order);
        }

        return Map((u, v) =>
        {
            var best = float.MaxValue;
            var second = float.MaxValue;
            var order = 0f;
            foreach (var s in sites)
            {
                var d = ((u - s.X) * (u - s.X)) + ((v - s.Y) * (v - s.Y));
                if (d < best)
                {
                    second = best;
                    best = d;
                    order = s.Order;
                }
                else if (d < second)
                {
                    second = d;
                }
            }

            // Near a crack the shard goes a little earlier, so cracks show first.
            var edge = Math.Clamp((MathF.Sqrt(second) - MathF.Sqrt(best)) * 12f, 0f, 1f);
            return Math.Clamp((order * 0.9f) + (edge * 0.12f), 0f, 1f);
        });
    }

    /// <summary>A page peels from the bottom-right corner to the top-left along a curved edge.</summary>
    private static float PageFlip(float u, float v)
    {
        var d = ((1f - u) + (1f - v)) / 2f;
        var curl = MathF.Sin(Math.Clamp(u - v, -1f, 1f) * MathF.PI / 2f) * 0.06f;
        return Math.Clamp((d + curl) * 1.08f, 0f, 1f);
    }

    /// <summary>Ragged horizontal shreds pulled away to the left, each with its own lag.</summary>
    private static float ShredLeft(float u, float v)
    {
        const int shreds = 24;
        var row = Math.Min((int)(v * shreds), shreds - 1);
        var lag = ArtRandom.Hash(row, 0, 77);
        var tear = (ArtRandom.Noise(u * 30f, row * 7.3f, 78) - 0.5f) * 0.06f;
        return Math.Clamp((u * 0.78f) + (lag * 0.2f) + tear + 0.01f, 0f, 1f);
    }
}
