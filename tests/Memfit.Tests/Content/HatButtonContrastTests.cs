using Memfit.Content;
using Memfit.Model.Rules;
using Memfit.Shell;

namespace Memfit.Tests.Content;

/// <summary>Every hat stands out from both colours its button takes (worn or bought: green; otherwise yellow).</summary>
public sealed class HatButtonContrastTests
{
    // A hat is drawn at about a third of its picture's pixels on a button in the default window.
    private const int Shrink = 3;

    // A colour difference (CIE 1976) that reads as another colour at a glance.
    private const double ClearlyDifferent = 20;

    public static TheoryData<string, Color2> HatsOnButtons()
    {
        var data = new TheoryData<string, Color2>();
        foreach (var hat in HatArt.All)
        {
            data.Add(hat, Color2.Yellow);
            data.Add(hat, Color2.Green);
        }

        return data;
    }

    /// <summary>
    /// Seen at its size on the button, at least a fifth of the hat's picture is hat clearly unlike the
    /// button's fill. A hat of the button's own colour, or one that is little more than a thin
    /// outline there, shows less.
    /// </summary>
    [Theory]
    [MemberData(nameof(HatsOnButtons))]
    public void A_hat_stands_out_from_its_button(string hat, Color2 fill)
    {
        var button = UiKit.Display(fill);
        var back = Lab(button.R, button.G, button.B);
        var img = Art.Get(hat);
        var blocks = 0;
        var standing = 0;
        for (var by = 0; by + Shrink <= img.Height; by += Shrink)
        {
            for (var bx = 0; bx + Shrink <= img.Width; bx += Shrink)
            {
                blocks++;
                double r = 0, g = 0, b = 0, a = 0;
                for (var y = by; y < by + Shrink; y++)
                {
                    for (var x = bx; x < bx + Shrink; x++)
                    {
                        var i = ((y * img.Width) + x) * 4;
                        var alpha = img.Pixels[i + 3] / 255.0;
                        r += (img.Pixels[i] / 255.0 * alpha) + (button.R * (1 - alpha));
                        g += (img.Pixels[i + 1] / 255.0 * alpha) + (button.G * (1 - alpha));
                        b += (img.Pixels[i + 2] / 255.0 * alpha) + (button.B * (1 - alpha));
                        a += alpha;
                    }
                }

                const int n = Shrink * Shrink;
                if (a / n >= 0.5 && Distance(Lab(r / n, g / n, b / n), back) >= ClearlyDifferent)
                {
                    standing++;
                }
            }
        }

        Assert.True(standing >= blocks / 5, $"{hat} on {fill}: {standing} of {blocks}");
    }

    [Fact]
    public void The_measure_sees_a_hat_of_the_buttons_own_colour_as_lost()
    {
        var yellow = UiKit.Display(Color2.Yellow);
        var same = Lab(yellow.R, yellow.G, yellow.B);
        var near = Lab(yellow.R, yellow.G * 0.97, yellow.B);
        Assert.True(Distance(same, near) < ClearlyDifferent);
        var green = UiKit.Display(Color2.Green);
        Assert.True(Distance(same, Lab(green.R, green.G, green.B)) >= ClearlyDifferent);
    }

    private static double Distance((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt(((p.L - q.L) * (p.L - q.L)) + ((p.A - q.A) * (p.A - q.A)) + ((p.B - q.B) * (p.B - q.B)));

    /// <summary>sRGB (0 to 1) to CIE L*a*b* under D65.</summary>
    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (t * 841.0 / 108) + (4.0 / 29);
        r = Linear(r);
        g = Linear(g);
        b = Linear(b);
        var x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        var y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        var z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
