/*
 * Tests the analytics writer, which appends events to a file as JSON lines, and the opener that
 * hands web addresses to xdg-open. The analytics test reads the written file back from a temporary
 * folder. The opener receives a delegate that records the ProcessStartInfo, so no browser is
 * launched.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Memfit.Platform.Services;

namespace Memfit.Platform.Tests.Services;

public sealed class AnalyticsAndWebPageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Analytics_write_nothing_until_collection_is_switched_on_then_one_json_line_per_event()
    {
        var analytics = JsonLinesAnalytics.InFolder(_folder.Path);
        // Collection is off at first, and an event logged now is dropped, not held back: the file
        // later contains only the two events logged while collection was on.
        analytics.LogEvent(AnalyticsEvents.AppOpen);
        Assert.False(File.Exists(analytics.FilePath));

        analytics.SetCollectionEnabled(true);
        analytics.LogScreenView("MainMenuScreen");
        analytics.LogSpendVirtualCurrency("crown", "Coins", 2000);
        analytics.SetCollectionEnabled(false);
        analytics.LogEvent(AnalyticsEvents.Login);

        var lines = File.ReadAllLines(analytics.FilePath).Select(line => JsonNode.Parse(line)!).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("screen_view", (string?)lines[0]["event"]);
        Assert.Equal("MainMenuScreen", (string?)lines[0]["params"]!["screen_name"]);
        Assert.Equal("spend_virtual_currency", (string?)lines[1]["event"]);
        Assert.Equal("crown", (string?)lines[1]["params"]!["item_name"]);
        Assert.Equal("Coins", (string?)lines[1]["params"]!["virtual_currency_name"]);
        Assert.Equal(2000, (long?)lines[1]["params"]!["value"]);
        Assert.True(DateTimeOffset.TryParse((string?)lines[0]["time"], out _));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/privacy?a=1&b=$(rm -rf ~)", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/privacy", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_xdg_open_as_its_single_argument(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new XdgWebPageOpener(info =>
        {
            started.Add(info);
            return true;
        });

        Assert.Equal(opened, opener.Open(url));
        if (!opened)
        {
            // A refused address must not reach the delegate at all; a false result alone would not
            // show that.
            Assert.Empty(started);
            return;
        }

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // As one ArgumentList entry, started without a shell, the address arrives as literal text,
        // so the spaces and $(...) of the second case are neither split nor expanded. Arguments
        // must stay empty, because Process.Start rejects a start info that fills both.
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }
}
