using Memfit.Platform.Services;

namespace Memfit.TestSupport;

/// <summary>A web page opener that records the addresses it was given and opens nothing.</summary>
public sealed class RecordingWebPageOpener : IWebPageOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}
