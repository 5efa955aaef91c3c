using System.Numerics;
using Memfit.Platform;
using Memfit.Platform.Raylib;

namespace Memfit.FrameBench;

internal interface IBenchScene : IDisposable
{
    string Name { get; }

    void Frame(RaylibRenderer renderer, float dt);
}

internal static class BenchScenes
{
    public static readonly string[] Names = ["scenery", "transition"];

    public static IBenchScene Create(string name, RaylibPlatform platform) => name switch
    {
        "scenery" => new SceneryScene(),
        "transition" => new TransitionScene(platform.Renderer),
        _ => throw new ArgumentException($"Unknown scene '{name}'; use one of: {string.Join(", ", Names)}."),
    };

    /// <summary>A vertical two-colour gradient with rolling hills, like a game-screen scenery.</summary>
    public static PixelImage Landscape(int w, int h, Color top, Color bottom, Color hills)
    {
        var image = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        {
            var sky = Color.Lerp(top, bottom, y / (float)h);
            for (var x = 0; x < w; x++)
            {
                var ridge = (h * 0.72f) + (MathF.Sin(x * 0.02f) * 30f) + (MathF.Sin(x * 0.007f) * 40f);
                image.SetPixel(x, y, y > ridge ? hills : sky);
            }
        }

        return image;
    }

    public static PixelImage Blob(int side, Color body)
    {
        var image = new PixelImage(side, side);
        var r = side / 2f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r * 1.1f));
                var a = Math.Clamp(r * 0.9f - d, 0f, 1f);
                image.SetPixel(x, y, body.WithAlpha(a));
            }
        }

        return image;
    }
}

/// <summary>
/// What a game screen draws each frame: scenery, drifting clouds, a 6x6 board of cells with
/// monsters and eyes, a masked decoration and changing score text.
/// </summary>
internal sealed class SceneryScene : IBenchScene
{
    private readonly RaylibTexture _background = RaylibTexture.FromImage(BenchScenes.Landscape(540, 960, Color.FromBytes(110, 180, 240), Color.FromBytes(220, 240, 255), Color.FromBytes(90, 170, 80)));
    private readonly RaylibTexture _cloud = RaylibTexture.FromImage(BenchScenes.Blob(128, Color.White));
    private readonly RaylibTexture _monster = RaylibTexture.FromImage(BenchScenes.Blob(96, Color.White));
    private readonly Vector2[] _clouds = [new(40, 120), new(300, 80), new(500, 200), new(150, 260), new(420, 330), new(-60, 40)];
    private readonly char[] _score = new char[32];
    private float _time;
    private int _points;

    public string Name => "scenery";

    public void Frame(RaylibRenderer r, float dt)
    {
        _time += dt;
        _points += 7;
        r.Clear(Color.Black);
        r.DrawTexture(_background, Vector2.Zero, new Vector2(r.Width, r.Height), Vector2.Zero, 0, Color.White);
        for (var i = 0; i < _clouds.Length; i++)
        {
            var x = ((_clouds[i].X + (_time * (12 + (i * 3)))) % (r.Width + 200)) - 100;
            r.DrawTexture(_cloud, new Vector2(x, _clouds[i].Y), new Vector2(180, 90), new Vector2(0.5f, 0.5f), 0, Color.White.WithAlpha(0.8f));
        }

        const int n = 6;
        var cell = r.Width * 0.8f / n;
        var origin = new Vector2(r.Width * 0.1f, r.Height * 0.35f);
        r.DrawRectangle(origin - new Vector2(8, 8), new Vector2((cell * n) + 16, (cell * n) + 16), Vector2.Zero, 0, Color.FromBytes(30, 30, 50, 200));
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var p = origin + new Vector2(x * cell, y * cell);
                r.DrawRectangle(p + new Vector2(2, 2), new Vector2(cell - 4, cell - 4), Vector2.Zero, 0, Color.FromBytes(70, 80, 120));
                if (((x * 7) + (y * 3)) % 5 < 3)
                {
                    var c = Color.FromBytes((byte)(120 + (x * 20)), (byte)(80 + (y * 25)), 200);
                    var bob = MathF.Sin((_time * 3f) + x + y) * 2f;
                    var centre = p + new Vector2(cell / 2, (cell / 2) + bob);
                    r.DrawTexture(_monster, centre, new Vector2(cell * 0.9f, cell * 0.9f), new Vector2(0.5f, 0.5f), 0, c);
                    var blink = ((int)(_time * 2) + x + y) % 9 == 0 ? 0.2f : 1f;
                    for (var e = -1; e <= 1; e += 2)
                    {
                        var eye = centre + new Vector2(e * cell * 0.15f, -cell * 0.05f);
                        r.DrawTexture(r.CircleTexture, eye, new Vector2(cell * 0.18f, cell * 0.18f * blink), new Vector2(0.5f, 0.5f), 0, Color.White);
                        r.DrawTexture(r.CircleTexture, eye, new Vector2(cell * 0.08f, cell * 0.08f * blink), new Vector2(0.5f, 0.5f), 0, Color.Black);
                    }
                }
            }
        }

        // A decoration drawn only outside a round cut-out.
        r.BeginMask(r.CircleTexture, new Vector2(r.Width * 0.5f, r.Height * 0.15f), new Vector2(120, 120), new Vector2(0.5f, 0.5f), 0);
        r.DrawRectangle(new Vector2(r.Width * 0.5f, r.Height * 0.15f), new Vector2(200, 160), new Vector2(0.5f, 0.5f), _time * 20f, Color.FromBytes(250, 200, 60), MaskInteraction.VisibleOutside);
        r.EndMask();

        _points.TryFormat(_score, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        r.DrawText(_score.AsSpan(0, written), new Vector2(24, 24), 48, Color.White);
        r.DrawText("Memory 6x6", new Vector2(24, r.Height - 70), 32, Color.White);
    }

    public void Dispose()
    {
        _background.Dispose();
        _cloud.Dispose();
        _monster.Dispose();
    }
}

/// <summary>
/// Scene changes back to back: capture the frame, then dissolve it over the next scene for two
/// seconds through a circle pattern, then capture again.
/// </summary>
internal sealed class TransitionScene : IBenchScene
{
    private const float Duration = 2f;
    private const float Smoothness = 0.1f;

    private readonly SceneryScene _scenery = new();
    private readonly RaylibTexture _menu = RaylibTexture.FromImage(BenchScenes.Landscape(540, 960, Color.FromBytes(40, 40, 90), Color.FromBytes(120, 60, 140), Color.FromBytes(60, 40, 80)));
    private readonly RaylibTexture _pattern = RaylibTexture.FromImage(CirclePattern(256));
    private readonly RaylibMaterial _material;
    private RaylibRenderTarget? _capture;
    private float _elapsed = Duration;
    private bool _showScenery;

    public TransitionScene(RaylibRenderer renderer)
    {
        _material = renderer.CreateDissolveMaterial(Smoothness);
        _material.SetTexture("_Texture2D", _pattern);
    }

    public string Name => "transition";

    public void Frame(RaylibRenderer r, float dt)
    {
        if (_showScenery)
        {
            _scenery.Frame(r, dt);
        }
        else
        {
            r.DrawTexture(_menu, Vector2.Zero, new Vector2(r.Width, r.Height), Vector2.Zero, 0, Color.White);
            r.DrawText("Main Menu", new Vector2(40, 80), 64, Color.White);
        }

        _elapsed += dt;
        if (_capture is not null && _elapsed <= Duration)
        {
            var min = -0.1f - Smoothness;
            _material.SetFloat("_Percentage", min + ((1.1f - min) * (_elapsed / Duration)));
            var (x0, y0) = ScreenCapture.SquareOffset(r.Width, r.Height);
            r.DrawTexture(_capture.Texture, new Vector2(-x0, -y0), new Vector2(_capture.Width, _capture.Height), Vector2.Zero, 0, Color.White, material: _material);
        }
        else
        {
            // End of frame: capture, and the next frame shows the other scene under it.
            _capture = r.CaptureSquare(_capture);
            _showScenery = !_showScenery;
            _elapsed = 0f;
        }
    }

    public void Dispose()
    {
        _capture?.Dispose();
        _scenery.Dispose();
        _menu.Dispose();
        _pattern.Dispose();
    }

    private static PixelImage CirclePattern(int side)
    {
        var image = new PixelImage(side, side);
        var half = side / 2f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var v = Math.Min(1f, Vector2.Distance(new Vector2(x, y), new Vector2(half, half)) / (half * 1.4143f));
                image.SetPixel(x, y, new Color(v, v, v));
            }
        }

        return image;
    }
}
