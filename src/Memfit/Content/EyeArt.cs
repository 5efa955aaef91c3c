using Memfit.Content.Drawing;

namespace Memfit.Content;

/// <summary>
/// The parts of a monster's eye, each in its own picture centred on the eye: the white, the
/// pupil, the unstable spiral, the infected slime, the multithreaded triple eye, the arrow and
/// the eyelid frames of a blink (white, so they take the monster's colour as tint).
/// </summary>
public static class EyeArt
{
    public static readonly IReadOnlyList<string> Parts =
    [
        "eyeWhite", "eyePupil", "eyeSpiral", "eyeInfected", "eyeMultiThreaded", "eyeArrow",
    ];

    /// <summary>Blink frames in order: a third closed, two thirds closed, shut.</summary>
    public static readonly IReadOnlyList<string> BlinkFrames = ["eyeBlink1", "eyeBlink2", "eyeBlink3"];

    public const int EyeSize = 80;
    private const float R = 30f;

    internal static void Register(ArtRegistrar add)
    {
        add("eyeWhite", EyeSize, EyeSize, White);
        add("eyePupil", 40, 40, Pupil);
        add("eyeSpiral", EyeSize, EyeSize, Spiral);
        add("eyeInfected", 96, 96, Infected);
        add("eyeMultiThreaded", 96, 96, MultiThreaded);
        add("eyeArrow", 64, 64, Arrow);
        for (var i = 0; i < BlinkFrames.Count; i++)
        {
            var closed = (i + 1) / (float)BlinkFrames.Count;
            add(BlinkFrames[i], EyeSize, EyeSize, () => Lid(closed));
        }
    }

    private static PixelImage White()
    {
        var img = new PixelImage(EyeSize, EyeSize);
        var p = new Painter(img);
        var c = EyeSize / 2f;
        p.FillOutlined(SdfShape.Circle(c, c, R), Ink.Radial(Color.White, Ink.Hex("DCE3F0"), c - 6, c - 8, R * 1.6f), Ink.Outline, 5f);
        return img;
    }

    private static PixelImage Pupil()
    {
        var img = new PixelImage(40, 40);
        var p = new Painter(img);
        p.Fill(SdfShape.Circle(20, 20, 13), Ink.Radial(Ink.Hex("3D3560"), Ink.Outline, 18, 17, 14));
        p.Fill(SdfShape.Circle(15, 14, 4.5f), Color.White);
        p.Fill(SdfShape.Circle(25, 25, 2f), Ink.Grey(1f, 0.8f));
        return img;
    }

    private static PixelImage Spiral()
    {
        var img = new PixelImage(EyeSize, EyeSize);
        var p = new Painter(img);
        var c = EyeSize / 2f;
        SdfShape? line = null;
        const int steps = 70;
        var px = c;
        var py = c;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var ang = t * MathF.PI * 5.2f;
            var rad = t * (R - 6f);
            var x = c + (MathF.Cos(ang) * rad);
            var y = c + (MathF.Sin(ang) * rad);
            var seg = SdfShape.Capsule(px, py, x, y, 2.4f);
            line = line is null ? seg : line.Union(seg);
            px = x;
            py = y;
        }

        p.Fill(line!, Ink.Hex("6A1B9A"));
        return img;
    }

    private static PixelImage Infected()
    {
        var img = new PixelImage(96, 96);
        var p = new Painter(img);
        var c = 48f;
        // A cap of slime over the top of the eye with drips running down.
        var cap = SdfShape.Circle(c, c, R + 5f).Intersect(SdfShape.Rect(0, 0, 96, c - 8f));
        var slime = cap
            .SmoothUnion(SdfShape.Capsule(c - 18, c - 12, c - 18, c + 2, 5f), 6f)
            .SmoothUnion(SdfShape.Capsule(c + 4, c - 10, c + 4, c + 12, 6f), 6f)
            .SmoothUnion(SdfShape.Capsule(c + 22, c - 14, c + 22, c - 2, 4f), 6f);
        var light = Ink.Hex("9CCC65");
        var dark = Ink.Hex("558B2F");
        p.FillOutlined(slime, Ink.Vertical(light, dark, 10, 70), Ink.Hex("33691E"), 4f);
        p.Fill(SdfShape.Circle(c - 10, c - 26, 4f), Ink.Hex("DCEDC8", 0.9f));
        p.Fill(SdfShape.Circle(c + 14, c - 22, 2.5f), Ink.Hex("DCEDC8", 0.9f));
        // Bubbles rising beside the eye.
        p.FillOutlined(SdfShape.Circle(c + 34, c + 18, 5f), light, Ink.Hex("33691E"), 2.5f);
        p.FillOutlined(SdfShape.Circle(c + 38, c + 4, 3f), light, Ink.Hex("33691E"), 2f);
        return img;
    }

    private static PixelImage MultiThreaded()
    {
        var img = new PixelImage(96, 96);
        var p = new Painter(img);
        foreach (var (x, y, r) in new[] { (30f, 36f, 15f), (66f, 36f, 15f), (48f, 66f, 13f) })
        {
            p.FillOutlined(SdfShape.Circle(x, y, r), Ink.Radial(Color.White, Ink.Hex("DCE3F0"), x - 4, y - 5, r * 1.6f), Ink.Outline, 4f);
            p.Fill(SdfShape.Circle(x + 1, y + 2, r * 0.45f), Ink.Outline);
            p.Fill(SdfShape.Circle(x - 2, y - 1, r * 0.16f), Color.White);
        }

        return img;
    }

    private static PixelImage Arrow()
    {
        var img = new PixelImage(64, 64);
        var p = new Painter(img);
        var arrow = SdfShape.Polygon((32, 6), (56, 32), (42, 32), (42, 58), (22, 58), (22, 32), (8, 32)).Grow(-1f);
        p.FillOutlined(arrow.Grow(2f), Ink.Vertical(Ink.Hex("FFE082"), Ink.Hex("FFB300"), 6, 58), Ink.Outline, 5f);
        return img;
    }

    /// <summary>An eyelid closed by the given share; shut, it is a lid with a curved lash line.</summary>
    private static PixelImage Lid(float closed)
    {
        var img = new PixelImage(EyeSize, EyeSize);
        var p = new Painter(img);
        var c = EyeSize / 2f;
        var eye = SdfShape.Circle(c, c, R + 2.5f);
        var top = c - R - 3f;
        var edge = top + ((2f * R) + 6f) * closed;
        // The lid's lower edge sags a little in the middle, like a real lid.
        var lid = new SdfShape((x, y) => y - (edge + (6f * closed * (1f - (((x - c) / R) * ((x - c) / R))))), 0, 0, EyeSize, EyeSize);
        var shape = eye.Intersect(lid);
        p.Fill(shape, Color.White);
        var lash = new SdfShape(
            (x, y) => MathF.Abs(y - (edge + (6f * closed * (1f - (((x - c) / R) * ((x - c) / R)))))) - 2.5f,
            0,
            0,
            EyeSize,
            EyeSize).Intersect(eye);
        // Grey, not the usual outline colour: the lid takes the monster's colour as tint.
        p.Fill(lash, Ink.Grey(0.16f));
        p.Stroke(eye.Intersect(lid.Grow(1f)), Ink.Grey(0.16f), 4f);
        return img;
    }
}
