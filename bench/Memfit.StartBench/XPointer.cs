using System.Runtime.InteropServices;

namespace Memfit.StartBench;

/// <summary>
/// Clicks in another process's window the way a player would, through the X server's XTest
/// extension: the window is found by its title among the root's children (no window manager
/// under Xvfb), and points are given in the window's own pixels.
/// </summary>
internal sealed partial class XPointer : IDisposable
{
    private readonly nint _display;

    public XPointer()
    {
        _display = XOpenDisplay(null);
        if (_display == 0)
        {
            throw new InvalidOperationException("The X display does not answer.");
        }
    }

    /// <summary>The top-left corner of the first window with this title, or null when none is shown yet.</summary>
    public (int X, int Y)? FindWindow(string title)
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(_display, window, out var name) == 0 || name == 0)
                {
                    continue;
                }

                var found = Marshal.PtrToStringUTF8(name) == title;
                _ = XFree(name);
                if (found && XTranslateCoordinates(_display, window, root, 0, 0, out var x, out var y, out _) != 0)
                {
                    return (x, y);
                }
            }

            return null;
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }
    }

    /// <summary>Presses and releases the left button at a point, a few frames apart so the game sees both.</summary>
    public void Click((int X, int Y) window, int x, int y)
    {
        // A window learns where the pointer is from its moves: a pointer already resting there (the
        // last run's click) would not tell a new window, so it comes in from outside the window.
        _ = XTestFakeMotionEvent(_display, -1, Math.Max(0, window.X - 20), Math.Max(0, window.Y - 20), 0);
        _ = XFlush(_display);
        Thread.Sleep(50);
        _ = XTestFakeMotionEvent(_display, -1, window.X + x + 5, window.Y + y + 5, 0);
        _ = XFlush(_display);
        Thread.Sleep(50);
        _ = XTestFakeMotionEvent(_display, -1, window.X + x, window.Y + y, 0);
        _ = XFlush(_display);
        Thread.Sleep(100);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XFlush(_display);
        Thread.Sleep(100);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XFlush(_display);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
