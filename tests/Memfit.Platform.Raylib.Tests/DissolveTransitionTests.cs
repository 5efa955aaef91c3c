/*
 * Plays a complete scene change by hand: scene A is drawn and captured, then scene B is drawn
 * repeatedly with the capture dissolving on top. Each step stores its read-back image, and the
 * assertions compare these with the two plain scenes and with each other. CirclePattern decides
 * the order in which the capture disappears. A separate test makes sure that scene A has real
 * content, since two blank scenes would compare as equal.
 */
using System.Numerics;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>Two drawn scenes and the captured-frame dissolve between them, frame by frame in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DissolveTransitionTests(WindowFixture window)
{
    private const float Smoothness = 0.1f;
    /// <summary>
    /// The number of steps; the loop includes both ends, so it takes 25 shots.
    /// </summary>
    private const int DissolveFrames = 24;

    [WindowFact]
    public void CapturedFrameDissolvesIntoTheNextSceneChangingEveryFrame()
    {
        var r = window.Platform.Drawing;
        using var pattern = RaylibTexture.FromImage(CirclePattern(128));
        var material = window.DissolveMaterial(Smoothness);
        material.SetTexture("_Texture2D", pattern);

        RaylibRenderTarget? capture = null;
        var before = window.Frame(rr =>
        {
            DrawSceneA(rr);
            // Captured after the scene is drawn and in the same frame as the shot, so the first
            // dissolve image can be required to match to the pixel.
            capture = rr.CaptureSquare();
        }, "transition-0-scene-a");
        using var frame = capture!;
        var sceneB = window.Frame(DrawSceneB, "transition-9-scene-b");

        var min = -0.1f - Smoothness;
        var shots = new List<PixelImage>();
        for (var i = 0; i <= DissolveFrames; i++)
        {
            // Runs evenly from -0.2 to 1.1: step 0 gives -0.2, step 12 gives -0.2 + 1.3 * 12 / 24
            // = 0.45, and step 24 gives 1.1.
            var percentage = min + ((1.1f - min) * i / DissolveFrames);
            material.SetFloat("_Percentage", percentage);
            // Steps 4, 12 and 20 are given the names transition-1-mid to transition-3-mid; the
            // others have none.
            var name = i % 8 == 4 ? $"transition-{i / 8 + 1}-mid" : null;
            shots.Add(window.Frame(rr =>
            {
                DrawSceneB(rr);
                var (x0, y0) = ScreenCapture.SquareOffset(rr.Width, rr.Height);
                rr.DrawTexture(frame.Texture, new Vector2(-x0, -y0), new Vector2(frame.Width, frame.Height), Vector2.Zero, 0, Color.White, material: material);
            }, name));
        }

        Assert.Equal(0, Pictures.Differences(before, shots[0]));
        Assert.Equal(0, Pictures.Differences(sceneB, shots[^1]));
        // Steps 6 to 18 cover percentages from 0.125 to 0.775, well inside the pattern's range.
        // Near the two ends few pixels or none may change, so those steps are left out.
        for (var i = DissolveFrames / 4; i <= DissolveFrames * 3 / 4; i++)
        {
            Assert.True(Pictures.Differences(shots[i - 1], shots[i]) > 100, $"frame {i} of the dissolve did not change");
        }

        var mid = shots[DissolveFrames / 2];
        var fromA = Pictures.Differences(mid, sceneB);
        var fromB = Pictures.Differences(mid, before);
        var all = mid.Width * mid.Height;
        // Halfway, the image must differ from both scenes in at least 5% and at most 95% of its
        // pixels. For 540 by 960 that is 25920 to 492480, which rules out a hard cut.
        Assert.InRange(fromA, all / 20, all - (all / 20));
        Assert.InRange(fromB, all / 20, all - (all / 20));
    }

    [WindowFact]
    public void SceneFrameIsNotBlank()
    {
        var shot = window.Frame(DrawSceneA, "scene-a");

        var colours = new HashSet<int>();
        // Looks at every seventh pixel, four bytes each, and packs red, green and blue into one
        // number; alpha is ignored.
        for (var i = 0; i < shot.Pixels.Length; i += 4 * 7)
        {
            colours.Add(shot.Pixels[i] | (shot.Pixels[i + 1] << 8) | (shot.Pixels[i + 2] << 16));
        }

        // The background, disc, bar and text account for the four colours.
        Assert.True(colours.Count >= 4, $"only {colours.Count} colours on screen");
        Assert.Equal((255, 200, 40), (shot.At(270, 300).R, shot.At(270, 300).G, shot.At(270, 300).B));
    }

    private static void DrawSceneA(RaylibDrawing r)
    {
        r.Clear(Color.FromBytes(30, 40, 90));
        r.DrawTexture(r.CircleTexture, new Vector2(270, 300), new Vector2(240, 240), new Vector2(0.5f, 0.5f), 0, Color.FromBytes(255, 200, 40));
        r.DrawRectangle(new Vector2(270, 700), new Vector2(300, 60), new Vector2(0.5f, 0.5f), 15, Color.FromBytes(220, 60, 90));
        r.DrawText("Main Menu", new Vector2(40, 40), 56, Color.White);
    }

    private static void DrawSceneB(RaylibDrawing r)
    {
        r.Clear(Color.FromBytes(40, 150, 80));
        for (var i = 0; i < 6; i++)
        {
            r.DrawRectangle(new Vector2(40 + (i * 80), 500), new Vector2(60, 60), Vector2.Zero, 0, Color.FromBytes(250, 250, 240));
        }

        r.DrawText("Gameplay 42", new Vector2(40, 40), 56, Color.Black);
    }

    /// <summary>0 in the middle growing to 1 at the corners: the frame goes from the centre outwards.</summary>
    private static PixelImage CirclePattern(int side)
    {
        var image = new PixelImage(side, side);
        var half = side / 2f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // The divisor is a little more than the half diagonal. With side 128 a corner
                // pixel's centre is 89.8 away from the middle, which gives 89.8 / 90.5, or about
                // 0.99.
                var v = Math.Min(1f, Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half, half)) / (half * 1.4143f));
                image.SetPixel(x, y, new Color(v, v, v));
            }
        }

        return image;
    }
}
