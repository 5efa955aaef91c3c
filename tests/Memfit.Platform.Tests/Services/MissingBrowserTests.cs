using Memfit.Platform.Services;

namespace Memfit.Platform.Tests.Services;

/// <summary>The real opener on a machine where no page opener can be found: the search path names only an empty folder.</summary>
[Collection(nameof(SearchPathCollection))]
public sealed class MissingBrowserTests
{
    [Fact]
    public void A_browser_that_cannot_be_started_is_reported_as_not_opened()
    {
        var empty = Directory.CreateTempSubdirectory("memfit-no-programs-");
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", empty.FullName);
        try
        {
            Assert.False(new Memfit.Platform.Services.XdgWebPageOpener().Open("https://example.org/"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            empty.Delete();
        }
    }
}

/// <summary>Tests that change the search path of the whole process run alone, after the others.</summary>
[CollectionDefinition(nameof(SearchPathCollection), DisableParallelization = true)]
public sealed class SearchPathCollection;
