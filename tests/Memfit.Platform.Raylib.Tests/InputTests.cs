/*
 * Checks that real pointer and key events reach the engine with press and release edges lasting
 * one frame. Move, Button and Key send events over a separate X connection, and Frames then steps
 * the shared host and records what Input reports after each step. Events must be sent before
 * Frames is called, and a button or key pressed in a test must be released there too, because the
 * X server keeps that state beyond the test.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>Real X input events sent with the XTest extension, read back through the frame's input.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class InputTests(WindowFixture window) : IDisposable
{
    private const ulong EscapeKeysym = 0xff1b;

    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own connection, closed in
    /// Dispose. A null name selects the display from the environment; the result is 0 if none can
    /// be opened, which the tests check before sending anything.
    /// </summary>
    private readonly nint _display = XOpenDisplay(null);

    [WindowFact]
    public void PointerMovesPressesAndReleasesWithOneFrameEdgesInTheEngine()
    {
        Assert.NotEqual(0, _display);
        var target = new Vector2(123, 456);
        Move(target);
        var moved = Frames(2)[^1];
        // Window coordinates count down from the top and the engine's count up from the bottom,
        // hence the subtraction. In a window 960 high, 456 becomes 504.
        Assert.Equal(new Vector2(123, window.Platform.ScreenHeight - 456), moved.Position);

        Button(down: true);
        var pressed = Frames(3);
        Assert.True(pressed[0].Down && pressed[0].Held);
        // Two frames later the button is still held but the press edge has gone.
        Assert.True(!pressed[2].Down && pressed[2].Held);

        // The pointer moves before the release, so the release frame must already report the new
        // place: 123 + 50 = 173 and 456 + 20 = 476 from the top.
        Move(target + new Vector2(50, 20));
        Button(down: false);
        var released = Frames(3);
        Assert.True(released[0].Up && !released[0].Held);
        Assert.Equal(new Vector2(173, window.Platform.ScreenHeight - 476), released[0].Position);
        Assert.False(released[2].Up);
    }

    [WindowFact]
    public void EscapeTappedWithinOneFrameStillReachesTheEngineAsOneBackPress()
    {
        Assert.NotEqual(0, _display);
        // Where X focus follows the pointer, keys go to the window beneath it, so the pointer is
        // placed inside first.
        Move(new Vector2(300, 300));
        Frames(1);
        // Both events go out before a frame is stepped, so the key is already up when it is
        // polled. Reading only its current state would miss the tap.
        Key(EscapeKeysym, down: true);
        Key(EscapeKeysym, down: false);
        var tap = Frames(3);

        Assert.True(tap[0].BackPressed);
        Assert.Equal(1, tap.Count(f => f.BackPressed));
        Assert.False(tap[2].BackHeld);
    }

    [WindowFact]
    public void EscapeIsABackPressOnceAndNeverClosesTheWindow()
    {
        Assert.NotEqual(0, _display);
        Move(new Vector2(200, 200));
        Frames(1);
        Key(EscapeKeysym, down: true);
        var held = Frames(4);
        Key(EscapeKeysym, down: false);
        Frames(2);

        Assert.Equal(1, held.Count(f => f.BackPressed));
        Assert.True(held[0].BackPressed);
        Assert.True(held.All(f => f.BackHeld));
        // raylib treats Escape as its exit key by default, so this fails if that default is in
        // force.
        Assert.False(RaylibPlatform.CloseRequested);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
        }
    }

    /// <summary>
    /// The engine's view of the frames after what was just sent. raylib polls events as a frame
    /// ends, so the first of them is the frame after the one during which the events arrived.
    /// </summary>
    private List<Snapshot> Frames(int n)
    {
        // Give the X server time to deliver what was sent, then let a frame end and poll it.
        Thread.Sleep(30);
        var host = window.Host;
        // This step only polls the events, so its input is not recorded.
        host.Step(1f / 60f);
        var list = new List<Snapshot>();
        for (var i = 0; i < n; i++)
        {
            host.Step(1f / 60f);
            list.Add(new Snapshot(
                Input.MousePosition,
                Input.GetMouseButton(0),
                Input.GetMouseButtonDown(0),
                Input.GetMouseButtonUp(0),
                Input.GetKeyDown(KeyCode.Escape),
                Input.GetKey(KeyCode.Escape)));
        }

        return list;
    }

    private void Move(Vector2 inWindow)
    {
        // XTest expects positions on the whole screen, so the window's origin is added: a window
        // at (10, 20) turns (123, 456) into (133, 476). The -1 means the screen the pointer is on.
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        XTestFakeMotionEvent(_display, -1, (int)(origin.X + inWindow.X), (int)(origin.Y + inWindow.Y), 0);
        XFlush(_display);
    }

    private void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        // Xlib buffers requests, and without the flush the event could still be waiting in this
        // process when Frames steps the host.
        XFlush(_display);
    }

    private void Key(ulong keysym, bool down)
    {
        // XTest takes a hardware keycode, which depends on the keyboard mapping, so the keysym is
        // translated on each call.
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        XFlush(_display);
    }

    private readonly record struct Snapshot(Vector2 Position, bool Held, bool Down, bool Up, bool BackPressed, bool BackHeld);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
