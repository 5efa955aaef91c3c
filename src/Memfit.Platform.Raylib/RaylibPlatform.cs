using Memfit.Platform.Engine.Host;
using Raylib_cs;
using Color = Memfit.Platform.Core.Color;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

/// <summary>How the window is opened.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = RaylibPlatform.DefaultWidth;

    public int Height { get; init; } = RaylibPlatform.DefaultHeight;

    public string Title { get; init; } = "Memfit";

    /// <summary>Frames per second to hold to; 0 runs as fast as the machine allows.</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>False keeps the audio device closed (tests, benchmarks): sound calls do nothing.</summary>
    public bool Audio { get; init; } = true;

    public TraceLogLevel LogLevel { get; init; } = TraceLogLevel.Warning;
}

/// <summary>
/// The open window with its renderer, audio, font and input, and the engine back ends over them.
/// One per process: raylib keeps one GL context, so open it on the main thread and dispose it
/// before opening another.
/// </summary>
public sealed class RaylibPlatform : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static RaylibPlatform? _open;

    private RaylibPlatform(RaylibDrawing drawing, RaylibAudio audio, GameFont font)
    {
        Drawing = drawing;
        Audio = audio;
        Font = font;
        Backend = new RaylibRenderer(drawing);
    }

    public RaylibDrawing Drawing { get; }

    /// <summary>The engine's renderer over <see cref="Drawing"/>.</summary>
    public RaylibRenderer Backend { get; }

    public RaylibAudio Audio { get; }

    public GameFont Font { get; }

    public RaylibInput Input { get; } = new();

    // The framebuffer's size: raylib reports a new screen size as soon as it is asked for,
    // before the window has actually changed.
    public int ScreenWidth => RL.GetRenderWidth();

    public int ScreenHeight => RL.GetRenderHeight();

    /// <summary>The window's close button was pressed (Escape does not close it).</summary>
    public static bool CloseRequested => RL.WindowShouldClose();

    public bool InFrame { get; private set; }

    /// <summary>True when a display answers that the window can be opened on.</summary>
    public static bool HasDisplay() => XDisplay.Problem() is null;

    /// <summary>Opens the window. Throws when there is no display, since raylib would crash inside.</summary>
    public static RaylibPlatform Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (!HasDisplay())
        {
            throw new InvalidOperationException($"There is no display to open the window on ({XDisplay.Problem()}).");
        }

        if (_open is not null)
        {
            throw new InvalidOperationException("The window is already open.");
        }

        // The font is found and rasterised while the window opens.
        var fontPixels = GameFont.Prepare();
        RL.SetTraceLogLevel(options.LogLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }

        StartupTrace.Mark("window");

        // Escape is the game's back key, not a quit key.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(options.TargetFps);
        RL.SetWindowMinSize(180, 180);
        try
        {
            var font = GameFont.Upload(fontPixels.Result);
            StartupTrace.Mark("font");
            var drawing = new RaylibDrawing(font);
            var audio = RaylibAudio.Open(options.Audio, options.LogLevel);
            StartupTrace.Mark("audio");
            _open = new RaylibPlatform(drawing, audio, font);
            return _open;
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
    }

    /// <summary>Seconds the last frame took, waiting for the target frame rate included.</summary>
    public static float FrameTime => RL.GetFrameTime();

    /// <summary>A game host over this window's renderer, input and audio.</summary>
    public GameHost CreateHost(MainThreadQueue? queue = null) => new(Backend, Input, Audio, queue);

    /// <summary>
    /// Shows one frame of a plain colour at once, so the window is not left empty while the game
    /// builds its art and first scene.
    /// </summary>
    public void PresentBlank(Color color)
    {
        BeginFrame();
        Drawing.Clear(color);
        EndFrame();
    }

    /// <summary>
    /// Starts a frame drawn straight through <see cref="Drawing"/>, without a game host (tools and
    /// window tests). Returns the last frame's duration in seconds.
    /// </summary>
    public float BeginFrame()
    {
        RL.BeginDrawing();
        Drawing.BeginFrame();
        InFrame = true;
        Audio.Update();
        return RL.GetFrameTime();
    }

    /// <summary>Ends a frame begun with <see cref="BeginFrame"/> and shows it; waits for the target frame rate if one is set.</summary>
    public void EndFrame()
    {
        Drawing.EndFrame();
        RL.EndDrawing();
        InFrame = false;
    }

    public void Dispose()
    {
        if (!ReferenceEquals(_open, this))
        {
            return;
        }

        if (InFrame)
        {
            EndFrame();
        }

        Audio.Dispose();
        Drawing.Dispose();
        Font.Dispose();
        RL.CloseWindow();
        _open = null;
    }
}
