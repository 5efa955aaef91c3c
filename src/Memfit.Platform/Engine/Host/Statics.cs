using System.Numerics;
using Memfit.Platform.Engine.Backends;

namespace Memfit.Platform.Engine.Host;

/// <summary>The screen's size in pixels, read from the renderer.</summary>
public static class Screen
{
    public static int Width => GameHost.Require().Renderer.ScreenWidth;

    public static int Height => GameHost.Require().Renderer.ScreenHeight;
}

/// <summary>
/// Pointer and keys as read at the start of this frame. Positions are screen pixels with the
/// origin at the bottom left. "Down" and "up" are true only in the frame of the change.
/// </summary>
public static class Input
{
    /// <summary>The pointer's position (the last touch or mouse position).</summary>
    public static Vector2 MousePosition => GameHost.Require().InputState.Position;

    public static bool GetMouseButton(int button) => button == 0 && GameHost.Require().InputState.Current.PointerHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && GameHost.Require().InputState.PointerDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && GameHost.Require().InputState.PointerUp;

    /// <summary>Held this frame.</summary>
    public static bool GetKey(KeyCode key) => GameHost.Require().InputState.Current.EscapeHeld && key == KeyCode.Escape;

    /// <summary>Pressed this frame (held now, not in the previous frame).</summary>
    public static bool GetKeyDown(KeyCode key) => key == KeyCode.Escape && GameHost.Require().InputState.EscapeDown;
}

/// <summary>The running application: quitting and opening web pages.</summary>
public static class Application
{
    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => GameHost.Require().RequestQuit();

    /// <summary>Opens a web page with the host's opener (the desktop browser in the window, a recorder in tests).</summary>
    public static void OpenURL(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        GameHost.Require().UrlOpener(url);
    }
}

/// <summary>The pointer and keys of this frame and the previous one.</summary>
internal sealed class InputState
{
    public InputFrame Current;
    public InputFrame Previous;

    public Vector2 Position => new(Current.PointerPosition.X, Screen.Height - Current.PointerPosition.Y);

    /// <summary>Went down this frame (held now and not before, or a reported press).</summary>
    public bool PointerDown => Current.PointerPressed || (Current.PointerHeld && !Previous.PointerHeld);

    /// <summary>Went up this frame (a reported release, or held before and not now).</summary>
    public bool PointerUp => Current.PointerReleased || (!Current.PointerHeld && Previous.PointerHeld);

    public bool EscapeDown => Current.EscapePressed || (Current.EscapeHeld && !Previous.EscapeHeld);

    public void Advance(IInputSource source)
    {
        Previous = Current;
        Current.PointerPressed = false;
        Current.PointerReleased = false;
        Current.EscapePressed = false;
        source.Read(ref Current);
    }
}
