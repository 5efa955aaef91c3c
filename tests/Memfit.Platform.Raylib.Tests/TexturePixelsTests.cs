/*
 * Follows textures from upload to release by drawing them through the renderer, reading pixels
 * back and watching the count of picture bytes on the GPU. That count is shared by the whole
 * process, so the tests compare it with a value taken beforehand and release their textures at the
 * end. The quadrant picture has a different colour in its corners, which lets one pixel tell which
 * part of a texture was drawn. The last test also changes the window size, on which the stored
 * level of detail depends.
 */
using System.Numerics;
using Memfit.Platform.Engine.Backends;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>A picture nothing reads again lives only on the GPU once uploaded; one let go of comes back when given again.</summary>
[Collection(WindowCollection.Name)]
public sealed class TexturePixelsTests(WindowFixture window)
{
    [WindowFact]
    public void A_texture_that_frees_its_source_draws_the_same_from_the_GPU_and_uploads_a_new_source_after_unloading()
    {
        // Letting go goes through the running host's renderer.
        Assert.Same(window.Platform.Backend, window.Host.Renderer);
        var backend = window.Platform.Backend;
        var texture = new Texture(Pictures.Quadrants(64, 64), "quadrants") { FreeSourceOnUpload = true };
        // The control: it keeps its source, so differences between the two come from the flag.
        var kept = new Texture(Pictures.Quadrants(64, 64), "kept");
        var before = RaylibTexture.PictureBytes;

        var first = Draw(backend, texture, kept);
        Assert.Null(texture.Source);
        Assert.NotNull(kept.Source);
        // Two pictures of 64 by 64 at 4 bytes a pixel, 32768 bytes. Giving up the source does not
        // lower the count, which is about the GPU copies.
        Assert.Equal(2 * 64 * 64 * 4, RaylibTexture.PictureBytes - before);
        // The quads start at x = 100 and x = 200 and are drawn at their own size, so both probes
        // lie 16 pixels inside the top-left, red quadrant.
        Assert.Equal((255, 0, 0), Rgb(first.At(116, 116)));
        Assert.Equal((255, 0, 0), Rgb(first.At(216, 116)));

        // Drawn again without its pixels: the GPU copy stays.
        Assert.Equal((0, 0, 255), Rgb(Draw(backend, texture, kept).At(116, 148)));

        texture.Unload();
        Assert.Null(texture.BackendHandle);
        // The 16384 bytes left belong to the other texture.
        Assert.Equal(64 * 64 * 4, RaylibTexture.PictureBytes - before);
        // With neither a GPU copy nor a source there is nothing to draw, and the black background
        // must show without an error.
        var blank = Draw(backend, texture, kept);
        Assert.Equal((0, 0, 0), Rgb(blank.At(116, 116)));

        var green = new PixelImage(64, 64);
        // Steps through four bytes a pixel and sets green and alpha; red and blue stay zero in the
        // new array.
        for (var i = 0; i < green.Pixels.Length; i += 4)
        {
            green.Pixels[i + 1] = green.Pixels[i + 3] = 255;
        }

        texture.Source = green;
        // The flag announces the new source, which is uploaded at the next draw and then freed
        // like the first one.
        texture.IsDirty = true;
        Assert.Equal((0, 255, 0), Rgb(Draw(backend, texture, kept).At(116, 116)));
        Assert.Null(texture.Source);
        backend.ReleaseTexture(texture);
        backend.ReleaseTexture(kept);
        Assert.Equal(before, RaylibTexture.PictureBytes);
    }

    [WindowFact]
    public void A_picture_uploaded_with_its_edges_bled_counts_towards_the_pictures_on_the_GPU()
    {
        var backend = window.Platform.Backend;
        var picture = Pictures.Quadrants(32, 32);
        // Bleeding changes the pixels before the upload, and such a picture must still count its
        // full 4096 bytes.
        picture.BleedEdgesInPlace();
        var texture = new Texture(picture, "bled");
        var before = RaylibTexture.PictureBytes;
        backend.Preload(texture);
        Assert.Equal(32 * 32 * 4, RaylibTexture.PictureBytes - before);
        backend.ReleaseTexture(texture);
        Assert.Equal(before, RaylibTexture.PictureBytes);
    }

    [WindowFact]
    public void A_picture_drawn_for_a_taller_screen_is_kept_at_half_detail_and_whole_again_once_the_window_is_that_tall()
    {
        var backend = window.Platform.Backend;
        _ = window.Host;
        var repaints = 0;
        var texture = new Texture(Pictures.Quadrants(64, 64), "detailed")
        {
            FreeSourceOnUpload = true,
            FullDetailScreenHeight = 2 * RaylibPlatform.DefaultHeight,
            Repaint = t =>
            {
                repaints++;
                t.Source = Pictures.Quadrants(64, 64);
            },
        };
        try
        {
            // The top-right quadrant alone, by its full-size rectangle.
            var shot = DrawPart(backend, texture, new Rect(32, 0, 32, 32));
            Assert.Equal((32, 32), Uploaded(texture));
            Assert.Equal((0, 255, 0), Rgb(shot.At(116, 116)));
            Assert.Equal(0, repaints);

            // A little more than the default height already calls for the whole picture. The
            // source was freed at upload, so the pixels have to come from one call of Repaint.
            window.Resize(RaylibPlatform.DefaultWidth, RaylibPlatform.DefaultHeight + 100);
            shot = DrawPart(backend, texture, new Rect(0, 32, 32, 32));
            Assert.Equal(1, repaints);
            Assert.Equal((64, 64), Uploaded(texture));
            Assert.Equal((0, 0, 255), Rgb(shot.At(116, 116)));
        }
        finally
        {
            // The window is shared with other tests, so its size goes back even when a check
            // fails.
            window.ResetSize();
            backend.ReleaseTexture(texture);
        }
    }

    /// <summary>
    /// Gives (0, 0) when the texture has no Raylib copy, so a missing upload fails the size check.
    /// </summary>
    private static (int, int) Uploaded(Texture texture) => texture.BackendHandle is RaylibTexture t ? (t.Width, t.Height) : default;

    /// <summary>
    /// Draws the part at (100, 100) in its own size of 32 by 32, which makes (116, 116) its centre.
    /// The read-back has to be requested before the frame begins.
    /// </summary>
    private static PixelImage DrawPart(RaylibRenderer backend, Texture texture, Rect part)
    {
        backend.ReadBackNextFrame = true;
        backend.BeginFrame(Color.Black);
        backend.DrawQuad(new QuadDraw(texture, part, new Vector2(100, 100), new Vector2(32, 32), Vector2.Zero, 0, Color.White, null, MaskInteraction.None, false, false));
        backend.EndFrame();
        return backend.LastReadBack!;
    }

    /// <summary>
    /// Draws both textures in one frame, side by side without overlap, from x = 100 and x = 200.
    /// Drawing is also what uploads them, so the byte counts are checked after this call.
    /// </summary>
    private static PixelImage Draw(RaylibRenderer backend, Texture texture, Texture kept)
    {
        backend.ReadBackNextFrame = true;
        backend.BeginFrame(Color.Black);
        backend.DrawQuad(new QuadDraw(texture, new Rect(0, 0, 64, 64), new Vector2(100, 100), new Vector2(64, 64), Vector2.Zero, 0, Color.White, null, MaskInteraction.None, false, false));
        backend.DrawQuad(new QuadDraw(kept, new Rect(0, 0, 64, 64), new Vector2(200, 100), new Vector2(64, 64), Vector2.Zero, 0, Color.White, null, MaskInteraction.None, false, false));
        backend.EndFrame();
        return backend.LastReadBack!;
    }

    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B);
}
