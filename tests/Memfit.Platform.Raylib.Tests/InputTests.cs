using System.Numerics;
using System.Runtime.InteropServices;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>Real X input events sent with the XTest extension, read back through the frame's input.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class InputTests(WindowFixture window) : IDisposable
{
    private const ulong EscapeKeysym = 0xff1b;

    private readonly nint _display = XOpenDisplay(null);

    [WindowFact]
    public void PointerMovesPressesAndReleasesWithOneFrameEdges()
    {
        Assert.NotEqual(0, _display);
        var target = new Vector2(123, 456);
        Move(target);
        var moved = Frames(2)[^1];
        Assert.Equal(target, moved.PointerPosition);

        Button(down: true);
        var pressed = Frames(3);
        Assert.True(pressed[0].PointerPressed && pressed[0].PointerHeld);
        Assert.True(!pressed[2].PointerPressed && pressed[2].PointerHeld);

        Move(target + new Vector2(50, 20));
        Button(down: false);
        var released = Frames(3);
        Assert.True(released[0].PointerReleased && !released[0].PointerHeld);
        Assert.Equal(target + new Vector2(50, 20), released[0].PointerPosition);
        Assert.False(released[2].PointerReleased);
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
    /// The frames after what was just sent. raylib polls events as a frame ends, so the first of
    /// them is the frame after the one during which the events arrived.
    /// </summary>
    private List<Snapshot> Frames(int n)
    {
        // Give the X server time to deliver what was sent, then let a frame end and poll it.
        Thread.Sleep(30);
        window.Frame(_ => { });
        var list = new List<Snapshot>();
        for (var i = 0; i < n; i++)
        {
            var p = window.Platform;
            p.BeginFrame();
            var input = p.Input;
            list.Add(new Snapshot(input.PointerPosition, input.PointerHeld, input.PointerPressed, input.PointerReleased, input.BackPressed));
            p.EndFrame();
        }

        return list;
    }

    private void Move(Vector2 inWindow)
    {
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        XTestFakeMotionEvent(_display, -1, (int)(origin.X + inWindow.X), (int)(origin.Y + inWindow.Y), 0);
        XFlush(_display);
    }

    private void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    private void Key(ulong keysym, bool down)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        XFlush(_display);
    }

    private readonly record struct Snapshot(Vector2 PointerPosition, bool PointerHeld, bool PointerPressed, bool PointerReleased, bool BackPressed);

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
