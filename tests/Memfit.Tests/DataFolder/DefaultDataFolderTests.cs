namespace Memfit.Tests.DataFolder;

/// <summary>Where a game started without a data folder keeps its files: under the user's home, wherever it starts.</summary>
public sealed class DefaultDataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("memfit-home-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Made(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    public static TheoryData<string?, string> DataHomes => new()
    {
        // XDG_DATA_HOME (null: unset, "root/": under the test's folder), the folder expected under the test's folder
        { null, "home/.local/share/Memfit" },
        { "", "home/.local/share/Memfit" },
        { "relative/data", "home/.local/share/Memfit" },
        { "root/data", "data/Memfit" },
    };

    [Theory]
    [MemberData(nameof(DataHomes))]
    public async Task Starts_from_two_working_folders_share_one_profile_under_the_home_folder(string? dataHome, string expected)
    {
        // An empty home: no ~/.local/share yet.
        var home = Made("home");
        string[] starts = [Made("one"), Made("two")];
        var xdg = dataHome?.Replace("root/", _root + "/", StringComparison.Ordinal);

        var answers = new List<(string Folder, string User)>();
        foreach (var start in starts)
        {
            using var game = ChildProcess.ServicesAtHome(StartupHook.SignInOnce, home, xdg, start);
            var folder = (await game.WaitForLine("folder "))["folder ".Length..];
            var user = (await game.WaitForLine("user "))["user ".Length..].Split(" new ");
            Assert.Equal(0, await game.Exit());
            Assert.Equal(answers.Count == 0 ? "True" : "False", user[1]);
            answers.Add((folder, user[0]));
        }

        Assert.Equal(Path.Combine(_root, expected), answers[0].Folder);
        Assert.Equal(answers[0], answers[1]);
        Assert.All(starts, start => Assert.Empty(Directory.GetFileSystemEntries(start)));
    }

    [Theory]
    [InlineData("not/absolute")]
    // A home where the data folder cannot be made: what the runtime's answer for a user without HOME and without an
    // account entry ("/") is to a player who is not root; here ~/.local is a file.
    [InlineData("root/home")]
    public async Task Without_a_home_folder_the_start_asks_for_a_data_folder_in_one_line_and_makes_nothing(string home)
    {
        var start = Made("start");
        File.WriteAllText(Path.Combine(Made("home"), ".local"), "");

        using var game = ChildProcess.ServicesAtHome(StartupHook.SignInOnce, home.Replace("root/", _root + "/", StringComparison.Ordinal), null, start);

        Assert.Equal(2, await game.Exit());
        var line = Assert.Single((await game.Errors()).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--data-dir", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(start));
    }
}
