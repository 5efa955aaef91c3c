using System.Numerics;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>The one window of the test run, opened by the first windowed test and closed at the end.</summary>
public sealed class WindowFixture : IDisposable
{
    private RaylibPlatform? _platform;
    private GameHost? _host;
    private RaylibShader? _dissolve;
    private int _thread;

    /// <summary>
    /// The window, opened on first use. Its GL context belongs to the thread that opened it, so every later use must be
    /// on that thread: a test that awaits carries the tests after it to another one, where every frame reads back black.
    /// </summary>
    public RaylibPlatform Platform
    {
        get
        {
            if (_platform is null)
            {
                _platform = RaylibPlatform.Open(new WindowOptions { TargetFps = 0, VSync = false, Audio = false, Title = "Memfit tests" });
                _thread = Environment.CurrentManagedThreadId;
            }
            else if (Environment.CurrentManagedThreadId != _thread)
            {
                throw new InvalidOperationException($"The window was opened on thread {_thread} and is used on thread {Environment.CurrentManagedThreadId}; an awaiting test moved the run.");
            }

            return _platform;
        }
    }

    /// <summary>An engine host over the window, made on first use and again after another host replaced it.</summary>
    public GameHost Host
    {
        get
        {
            if (_host is null || _host.IsShutDown)
            {
                _host = Platform.CreateHost(new MainThreadQueue());
                _host.RethrowErrors = true;
                GameWindow.UseWindowFont(Platform);
            }

            return _host;
        }
    }

    /// <summary>A material of the game's transition shader, compiled as the back end compiles every engine shader.</summary>
    public RaylibMaterial DissolveMaterial(float smoothness = ScreenTransitionShader.DefaultSmoothness)
    {
        _dissolve ??= RaylibShader.Compile(ScreenTransitionShader.Name, ShaderSources.Vertex, ScreenTransitionShader.FragmentSource);
        var material = new RaylibMaterial(_dissolve);
        material.SetFloat("_Smoothness", smoothness);

        // The stored percentage leaves the image clear until a transition sets it.
        material.SetFloat("_Percentage", 1.1f);
        return material;
    }

    /// <summary>Folder for screenshots worth looking at after a run.</summary>
    public static string ShotDirectory { get; } = Path.Combine(AppContext.BaseDirectory, "shots");

    /// <summary>Draws one frame with the callback and returns what it drew, read before the frame is shown.</summary>
    public PixelImage Frame(Action<RaylibDrawing> draw, string? shotName = null)
    {
        var p = Platform;
        p.BeginFrame();
        p.Drawing.Clear(Color.Black);
        draw(p.Drawing);
        p.Drawing.Flush();
        var picture = ScreenCapture.ReadScreen();
        if (shotName is not null)
        {
            ScreenCapture.SavePng(Path.Combine(ShotDirectory, shotName + ".png"));
        }

        p.EndFrame();
        return picture;
    }

    /// <summary>Brings the window back to the default portrait size after a test changed it.</summary>
    public void ResetSize() => Resize(RaylibPlatform.DefaultWidth, RaylibPlatform.DefaultHeight);

    public void Resize(int width, int height)
    {
        var p = Platform;
        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 30 && (p.ScreenWidth != width || p.ScreenHeight != height); i++)
        {
            Frame(_ => { });
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        _host?.Dispose();
        _dissolve?.Dispose();
        _platform?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

internal static class Pictures
{
    /// <summary>A picture split into four coloured quadrants: red, green / blue, white.</summary>
    public static PixelImage Quadrants(int w, int h)
    {
        var image = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                image.SetPixel(x, y, (x < w / 2, y < h / 2) switch
                {
                    (true, true) => Red,
                    (false, true) => Green,
                    (true, false) => Blue,
                    _ => Color.White,
                });
            }
        }

        return image;
    }

    /// <summary>Pattern whose value grows from 0 at the left edge to 1 at the right.</summary>
    public static PixelImage HorizontalRamp(int w, int h)
    {
        var image = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var v = x / (float)(w - 1);
                image.SetPixel(x, y, new Color(v, v, v));
            }
        }

        return image;
    }

    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);

    public static (byte R, byte G, byte B, byte A) At(this PixelImage image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }

    public static (byte R, byte G, byte B, byte A) At(this PixelImage image, Vector2 p) => image.At((int)p.X, (int)p.Y);

    public static (byte R, byte G, byte B, byte A) Bytes(Color c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));

    /// <summary>Count of pixels whose colour differs between two pictures of one size.</summary>
    public static int Differences(PixelImage a, PixelImage b)
    {
        var n = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 6)
            {
                n++;
            }
        }

        return n;
    }

    public static bool Near((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
