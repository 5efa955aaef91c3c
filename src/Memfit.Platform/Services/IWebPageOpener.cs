using System.ComponentModel;
using System.Diagnostics;

namespace Memfit.Platform.Services;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IWebPageOpener
{
    /// <summary>False when the address is not a web address or no browser could be started.</summary>
    bool Open(string url);
}

/// <summary>
/// The desktop opener: hands an http or https address to <c>xdg-open</c> as its single argument, never through a
/// shell. The process start is injectable so the handed-over command can be checked without a browser.
/// </summary>
public sealed class XdgWebPageOpener(Func<ProcessStartInfo, bool>? start = null) : IWebPageOpener
{
    private readonly Func<ProcessStartInfo, bool> _start = start ?? StartDetached;

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            return false;
        }

        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return _start(info);
    }

    /// <summary>An absolute http or https address; anything else (files, other schemes, options) is refused.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    private static bool StartDetached(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
