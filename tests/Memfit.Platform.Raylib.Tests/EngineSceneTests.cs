/*
 * Runs the engine on the raylib back end and judges it by the pixels it leaves. Scene tests
 * register a builder, load it by name and call Shot, which advances the host by one frame and
 * returns the image. Other tests drive the back end directly to check copying, capturing, texture
 * release and the fallback for a shader that does not compile. DissolveSwitch ties the parts
 * together: its coroutine captures the old scene and loads the new one, and its Update then fades
 * the capture out.
 */
using System.Collections;
using System.Numerics;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Engine.Routines;
using Memfit.Shell;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>Engine scenes drawn by the raylib back end in the real window, read back as pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class EngineSceneTests(WindowFixture window)
{
    /// <summary>
    /// Seconds. At the 1/60 step used by Shot this is about 30 frames.
    /// </summary>
    private const float Dissolve = 0.5f;

    [WindowFact]
    public void TwoScenesChangeThroughACapturedFrameThatDissolvesFrameByFrame()
    {
        var host = window.Host;
        SceneManager.RegisterScene("Menu", _ => BuildMenu());
        SceneManager.RegisterScene("Game", _ => BuildGame());
        var switcher = GameObject.CreateUI("Switcher").AddComponent<DissolveSwitch>();
        // The switcher runs the coroutine and holds the overlay, so it has to outlive the scene
        // that its own transition replaces.
        EngineObject.DontDestroyOnLoad(switcher.GameObject);
        SceneManager.LoadScene("Menu");
        var menu = Shot(host, "engine-0-menu");

        switcher.TransitionTo("Game");
        var frames = new List<PixelImage>();
        // Pending and Running together span the whole transition. The limit of 40 leaves a few
        // frames beyond the 30 of the dissolve and ends the loop if the switch never finishes.
        for (var i = 0; i < 40 && (frames.Count == 0 || switcher.Running || switcher.Pending); i++)
        {
            frames.Add(Shot(host, i % 8 == 4 ? $"engine-{(i / 8) + 1}-dissolve" : null));
        }

        var game = Shot(host, "engine-9-game");
        Assert.Equal("Game", SceneManager.GetActiveScene().Name);
        Assert.False(switcher.Running);

        // The capture frame and the first dissolve frame still show the menu in full.
        Assert.Equal(0, Pictures.Differences(menu, frames[0]));
        // The percentage starts at -0.2, below every pattern value, so the overlay hides the new
        // scene completely.
        Assert.Equal(0, Pictures.Differences(menu, frames[1]));
        // The Update that ends the dissolve also turns the overlay off, so the last frame is
        // already the plain game scene.
        Assert.Equal(0, Pictures.Differences(game, frames[^1]));
        // Keeps the middle half of the frames. At either end the percentage is close to or beyond
        // the pattern's range, and neighbouring frames may look alike.
        var middle = frames.Skip(frames.Count / 4).Take(frames.Count / 2).ToList();
        Assert.True(middle.Count >= 5);
        for (var i = 1; i < middle.Count; i++)
        {
            Assert.True(Pictures.Differences(middle[i - 1], middle[i]) > 100, $"dissolve frame {i} did not change");
        }

        var half = frames[frames.Count / 2];
        var all = half.Width * half.Height;
        Assert.InRange(Pictures.Differences(half, menu), all / 20, all - (all / 20));
        Assert.InRange(Pictures.Differences(half, game), all / 20, all - (all / 20));
        // Loading another scene would not remove this object, so it is destroyed here.
        EngineObject.Destroy(switcher.GameObject);
    }

    [WindowFact]
    public void WorldSpriteCanvasImageMaskCutOutAndTextLandWhereTheEnginePutsThem()
    {
        var host = window.Host;
        SceneManager.RegisterScene("Layout", _ =>
        {
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Black;

            // 256 world units wide: 128 pixels on a 960-pixel-high screen, centred.
            var sprite = new GameObject("Quadrants").AddComponent<SpriteRenderer>();
            // 64 pixels at 0.25 pixels per unit make the 256 units. On screen each quadrant is 64
            // pixels wide, so probes 32 pixels from the centre hit the middle of a quadrant, and
            // one at 80 misses the sprite.
            sprite.Sprite = new Sprite("quadrants", Pictures.Quadrants(64, 64), pixelsPerUnit: 0.25f);

            var canvas = Canvas.CreateRoot("Canvas");
            var maskObject = GameObject.CreateUI("Mask", canvas.Transform);
            // Canvas y points up and a canvas unit is half a pixel here, so 600 puts the mask 300
            // pixels above the centre of the screen.
            maskObject.RectTransform!.AnchoredPosition = new Vector2(0, 600);
            maskObject.RectTransform.SizeDelta = new Vector2(400, 400);
            maskObject.AddComponent<Image>().Sprite = new Sprite("disc", Disc(64));
            // The disc still cuts its children but is not drawn itself. Otherwise the centre probe
            // would find white instead of black.
            maskObject.AddComponent<Mask>().ShowMaskGraphic = false;
            var cut = GameObject.CreateUI("CutOut", maskObject.Transform);
            cut.RectTransform!.SizeDelta = new Vector2(600, 600);
            var cutImage = cut.AddComponent<Image>();
            cutImage.Color = Pictures.Green;
            cutImage.MaskInteraction = MaskInteraction.VisibleOutside;

            var label = GameObject.CreateUI("Label", canvas.Transform);
            label.RectTransform!.AnchoredPosition = new Vector2(0, -600);
            label.RectTransform.SizeDelta = new Vector2(800, 200);
            var text = label.AddComponent<Text>();
            text.Value = "88";
            text.FontSize = 160;
            text.Color = Color.White;
        });
        SceneManager.LoadScene("Layout");
        var shot = Shot(host, "engine-layout");

        int cx = shot.Width / 2, cy = shot.Height / 2;
        Assert.Equal((255, 0, 0), Rgb(shot.At(cx - 32, cy - 32)));
        Assert.Equal((0, 255, 0), Rgb(shot.At(cx + 32, cy - 32)));
        Assert.Equal((0, 0, 255), Rgb(shot.At(cx - 32, cy + 32)));
        Assert.Equal((255, 255, 255), Rgb(shot.At(cx + 32, cy + 32)));
        Assert.Equal((0, 0, 0), Rgb(shot.At(cx + 80, cy)));

        // The cut-out (300 canvas units = 150 pixels half-size) shows only outside the disc (100 pixels radius).
        var maskCentre = new Vector2(cx, cy - 300);
        Assert.Equal((0, 0, 0), Rgb(shot.At(maskCentre)));
        // (120, 120) is about 170 pixels from the centre, outside the disc, but within the
        // 150-pixel half-size on both axes, so it is green. (200, 0) lies beyond the image.
        Assert.Equal((0, 255, 0), Rgb(shot.At(maskCentre + new Vector2(120, 120))));
        Assert.Equal((0, 0, 0), Rgb(shot.At(maskCentre + new Vector2(200, 0))));

        // Counts bright pixels in a 200 by 100 box around the label, whose -600 units are 300
        // pixels below the centre. This shows that text was drawn without depending on exact glyph
        // shapes.
        var lit = 0;
        for (var y = cy + 250; y < cy + 350; y++)
        {
            for (var x = cx - 100; x < cx + 100; x++)
            {
                lit += shot.At(x, y).R > 128 ? 1 : 0;
            }
        }

        Assert.True(lit > 500, $"the label lit {lit} pixels");
    }

    [WindowFact]
    public void TexturesUploadOnceFollowTheirPictureWhenDirtyAndVanishWhenReleased()
    {
        var host = window.Host;
        // Kept in a variable because the test later changes these same pixels behind the texture.
        var picture = Pictures.Quadrants(64, 64);
        var texture = new Texture(picture, "changing");
        SceneManager.RegisterScene("Texture", _ =>
        {
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
            new GameObject("S").AddComponent<SpriteRenderer>().Sprite = new Sprite("s", texture, pixelsPerUnit: 0.25f);
        });
        SceneManager.LoadScene("Texture");
        // The first drawn frame uploads the picture, and the handle exists from then on.
        Shot(host, null);
        var handle = texture.BackendHandle;

        Array.Fill(picture.Pixels, (byte)255);
        // The flag tells the back end that the pixels changed. Drawing must then refresh the
        // existing handle, not create another, and clear the flag.
        texture.IsDirty = true;
        var white = Shot(host, null);
        Assert.Same(handle, texture.BackendHandle);
        Assert.False(texture.IsDirty);
        Assert.Equal((255, 255, 255), Rgb(white.At((white.Width / 2) - 32, (white.Height / 2) - 32)));

        // The sprite still refers to the texture, so the next frame meets a released one. It must
        // draw nothing and must not upload it again, which the null handle confirms.
        texture.Release();
        var gone = Shot(host, null);
        Assert.Null(texture.BackendHandle);
        Assert.Equal((0, 0, 0), Rgb(gone.At((gone.Width / 2) - 32, (gone.Height / 2) - 32)));
    }

    [WindowFact]
    public void CopyPutsAPictureIntoATargetAtItsTopLeftCorner()
    {
        var backend = window.Platform.Backend;
        window.Frame(_ =>
        {
            var target = backend.CreateRenderTarget(100, 80);
            var source = new Texture(Pictures.Quadrants(20, 10), "small");
            // The 20 by 10 picture covers columns 30 to 49 and rows 40 to 49, counted from the top
            // left. The probes sit just inside its corners, and x = 29 and y = 51 just outside.
            backend.CopyTexture(source, target, 30, 40);
            // Read into memory before the release, so the pixels can be checked after the target
            // is gone.
            var pixels = ScreenCapture.ReadTarget((RaylibRenderTarget)target.BackendHandle!);
            backend.ReleaseTexture(target);
            backend.ReleaseTexture(source);

            Assert.Equal((255, 0, 0, 255), pixels.At(31, 41));
            Assert.Equal((0, 255, 0, 255), pixels.At(48, 41));
            Assert.Equal((0, 0, 255, 255), pixels.At(31, 48));
            Assert.Equal(0, pixels.At(29, 41).A);
            Assert.Equal(0, pixels.At(31, 51).A);
            Assert.Null(target.BackendHandle);

            // A released target may come back for the next of its size, and then it is clear again.
            var again = backend.CreateRenderTarget(100, 80);
            var fresh = ScreenCapture.ReadTarget((RaylibRenderTarget)again.BackendHandle!);
            backend.ReleaseTexture(again);
            // Checks the alpha byte of each of the 8000 pixels, so no trace of the earlier copy
            // may remain.
            Assert.All(Enumerable.Range(0, 100 * 80), i => Assert.Equal(0, fresh.Pixels[(i * 4) + 3]));
        });
    }

    [WindowFact]
    public void CaptureKeepsTheFrameAsItWasForLaterFrames()
    {
        var backend = window.Platform.Backend;
        Texture? capture = null;
        // Begins and ends the frames itself, because the capture must be taken after the green
        // square is drawn and before EndFrame, and then used in a second frame.
        backend.BeginFrame(Pictures.Red);
        backend.DrawQuad(new QuadDraw(null, default, new Vector2(0, 0), new Vector2(100, 100), Vector2.Zero, 0, Pictures.Green, null, MaskInteraction.None, false, false));
        capture = backend.CaptureScreen();
        backend.EndFrame();

        // Has to be set before the frame it applies to; LastReadBack then holds the second, blue
        // frame.
        backend.ReadBackNextFrame = true;
        backend.BeginFrame(Pictures.Blue);
        // Draws the capture at a quarter of its size from (200, 200). Screen pixel (205, 205)
        // therefore shows capture pixel (20, 20), inside the green square, and an eighth of the
        // width and height further in shows its red middle.
        backend.DrawQuad(new QuadDraw(capture, new Rect(0, 0, capture.Width, capture.Height), new Vector2(200, 200), new Vector2(capture.Width / 4f, capture.Height / 4f), Vector2.Zero, 0, Color.White, null, MaskInteraction.None, false, false));
        backend.EndFrame();
        // Released only after the frame that draws it has ended. Its width and height are still
        // read below.
        backend.ReleaseTexture(capture);
        var shot = backend.LastReadBack!;

        Assert.Equal((window.Platform.ScreenWidth, window.Platform.ScreenHeight), (capture.Width, capture.Height));
        Assert.Equal((0, 255, 0), Rgb(shot.At(205, 205)));
        Assert.Equal((255, 0, 0), Rgb(shot.At(200 + (capture.Width / 8), 200 + (capture.Height / 8))));
        Assert.Equal((0, 0, 255), Rgb(shot.At(100, 100)));
    }

    [WindowFact]
    public void BrokenShaderSourceDrawsPlainlyWithAWarningInsteadOfFailing()
    {
        var warnings = new List<string>();
        Debug.Sink = warnings.Add;
        // The source cannot compile. The quad must still appear in its own colour, and a warning
        // must name the shader.
        var material = new Material(new Shader("broken", "#version 330\nvoid main() { this is not glsl }"));
        var shot = window.Frame(_ => window.Platform.Backend.DrawQuad(new QuadDraw(null, default, new Vector2(10, 10), new Vector2(50, 50), Vector2.Zero, 0, Pictures.Red, material, MaskInteraction.None, false, false)));

        Assert.Equal((255, 0, 0), Rgb(shot.At(30, 30)));
        Assert.Contains(warnings, w => w.Contains("broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// Advances the engine by one frame of 1/60 second, so each call also moves coroutines and the
    /// dissolve forward. The read-back request and the path must be set before Step, as they apply
    /// to the frame it draws. A null name takes the image without asking for a PNG.
    /// </summary>
    private PixelImage Shot(GameHost host, string? name)
    {
        var backend = window.Platform.Backend;
        backend.ReadBackNextFrame = true;
        if (name is not null)
        {
            backend.ScreenshotPath = Path.Combine(WindowFixture.ShotDirectory, name + ".png");
        }

        host.Step(1f / 60f);
        return backend.LastReadBack!;
    }

    private static void BuildMenu()
    {
        new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Color.FromBytes(30, 40, 90);
        var sun = new GameObject("Sun").AddComponent<SpriteRenderer>();
        // 128 pixels at 0.2 pixels per unit make a disc 640 units wide.
        sun.Sprite = new Sprite("sun", Disc(128), pixelsPerUnit: 0.2f);
        sun.Color = Color.FromBytes(255, 200, 40);
        var canvas = Canvas.CreateRoot("Canvas");
        var title = GameObject.CreateUI("Title", canvas.Transform);
        title.RectTransform!.AnchoredPosition = new Vector2(0, 700);
        title.RectTransform.SizeDelta = new Vector2(1000, 200);
        var text = title.AddComponent<Text>();
        text.Value = "Main Menu";
        text.FontSize = 120;
    }

    private static void BuildGame()
    {
        new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Color.FromBytes(40, 150, 80);
        var canvas = Canvas.CreateRoot("Canvas");
        for (var i = 0; i < 5; i++)
        {
            var cell = GameObject.CreateUI("Cell" + i, canvas.Transform);
            // The cells are centred at -400, -200, 0, 200 and 400. At 160 units wide they leave
            // gaps of 40, where the green background shows.
            cell.RectTransform!.AnchoredPosition = new Vector2(-400 + (i * 200), 0);
            cell.RectTransform.SizeDelta = new Vector2(160, 160);
            cell.AddComponent<Image>().Color = Color.FromBytes(250, 250, 240);
        }
    }

    internal static PixelImage Disc(int side)
    {
        var image = new PixelImage(side, side);
        var r = side / 2f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // Alpha falls from 1 to 0 over the last pixel before the rim. With side 64, a
                // pixel centre 31.6 from the middle gets 32 - 31.6 = 0.4.
                image.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(r - d, 0f, 1f)));
            }
        }

        return image;
    }

    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B);

    /// <summary>
    /// A small stand-in for the game's scene transition: capture at the end of the frame, copy
    /// into a square, load the scene, dissolve the capture away over the new scene.
    /// </summary>
    private sealed class DissolveSwitch : Component
    {
        private const float Smoothness = 0.1f;
        private readonly Material _material = new(ScreenTransitionShader.Shader);
        private Image? _image;
        private float _elapsed;

        /// <summary>
        /// True while Update is moving the percentage. It ends in the frame that hides the overlay.
        /// </summary>
        public bool Running { get; private set; }

        /// <summary>
        /// True from the request until the coroutine hands over to Update. Record sets Running
        /// before it clears this, so a caller watching both sees no gap.
        /// </summary>
        public bool Pending { get; private set; }

        public void TransitionTo(string scene)
        {
            Pending = true;
            StartCoroutine(Record(scene));
        }

        protected override void Awake()
        {
            var canvas = GameObject.AddComponent<Canvas>();
            // High enough to lie over the canvases of the test scenes, which do not set an order.
            canvas.SortingOrder = 100;
            var image = GameObject.CreateUI("Frame", Transform);
            _image = image.AddComponent<Image>();
            _image.Material = _material;
            // There is no captured frame to show yet, so the overlay stays off until Record has
            // one.
            _image.Enabled = false;
            _material.SetTexture("_Texture2D", new Texture(Pattern(128), "pattern"));
            _material.SetFloat("_Smoothness", Smoothness);
            _material.SetFloat("_Percentage", 1.1f);
        }

        protected override void Update()
        {
            if (!Running)
            {
                return;
            }

            _elapsed += Time.DeltaTime;
            var min = -0.1f - Smoothness;
            // After 0.25 s this is -0.2 + 1.3 * 0.5 = 0.45. The Min stops it at 1.1 when a step
            // goes past the end.
            _material.SetFloat("_Percentage", min + ((1.1f - min) * Math.Min(1f, _elapsed / Dissolve)));
            if (_elapsed >= Dissolve)
            {
                Running = false;
                _image!.Enabled = false;
            }
        }

        private IEnumerator Record(string scene)
        {
            // The capture has to wait until the old scene is completely drawn.
            yield return WaitForEndOfFrame.Instance;
            var capture = Graphics.CaptureScreen();
            var side = Math.Max(capture.Width, capture.Height);
            var square = Graphics.CreateRenderTarget(side, side);
            // Centres the capture in the square. For 540 by 960 the side is 960 and the copy
            // starts at (210, 0), leaving transparent margins left and right.
            Graphics.CopyTexture(capture, square, (side - capture.Width) / 2, (side - capture.Height) / 2);
            // The square now holds the pixels, so the capture can go. The square of an earlier
            // transition is released next, before its reference is replaced.
            capture.Release();
            _material.MainTexture?.Release();
            _material.MainTexture = square;
            // Set before the overlay is enabled. With the old value of 1.1 the capture would be
            // invisible and the new scene would show through for a moment.
            _material.SetFloat("_Percentage", -0.1f - Smoothness);
            // The screen is 1920 canvas units high. A 960-pixel side on a 960-pixel-high screen
            // gives 1920 units, so each captured pixel covers exactly one screen pixel and the
            // menu reappears unchanged.
            var units = side * 1920f / capture.Height;
            _image!.RectTransform.SizeDelta = new Vector2(units, units);
            _image.Enabled = true;
            SceneManager.LoadScene(scene);
            // Waits for the next frame before the clock starts, so the frame that loads the scene
            // does not use up dissolve time.
            yield return null;
            _elapsed = 0f;
            Running = true;
            Pending = false;
        }

        private static PixelImage Pattern(int side)
        {
            var image = new PixelImage(side, side);
            for (var y = 0; y < side; y++)
            {
                for (var x = 0; x < side; x++)
                {
                    // The distance is taken from the pixel's corner, so (0, 0) is the farthest
                    // point. With side 128 it gives 90.51 / 90.52, just under 1, and the middle
                    // gives 0.
                    var v = Math.Min(1f, Vector2.Distance(new Vector2(x, y), new Vector2(side / 2f)) / (side * 0.7072f));
                    image.SetPixel(x, y, new Color(v, v, v));
                }
            }

            return image;
        }
    }
}
