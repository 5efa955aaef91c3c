using System.Runtime.InteropServices;

namespace Memfit.Platform.Raylib;

/// <summary>
/// Whether the window can be opened here. Raylib's window library speaks X11 only and crashes the process when
/// it finds no X server, so on Linux the display named by DISPLAY is opened and closed again first.
/// </summary>
internal static class XDisplay
{
    private static (string? Name, string? Problem)? _last;

    /// <summary>Why no window can be opened, as a short phrase; null when it can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set, and the window needs an X display (XWayland on Wayland)";
        }

        // Asked once per display name: window tests ask for every test.
        if (_last is { } last && last.Name == name)
        {
            return last.Problem;
        }

        var problem = Probe(name);
        _last = (name, problem);
        return problem;
    }

    private static unsafe string? Probe(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            return "the X11 client library (libX11.so.6) cannot be used";
        }

        // A null name makes the library read DISPLAY itself, as the window library will.
        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            return $"the X display '{name}' cannot be opened";
        }

        _ = ((delegate* unmanaged<nint, int>)close)(display);
        return null;
    }
}
