/*
 * Checks the command line in two stages: GameCommandLine.Parse turns arguments into options or a
 * refusal, and GameCommandLine.CheckPaths tries the chosen paths on the real file system. Parsing
 * tests go through the Parse helper, which captures both output streams as text. Path tests work
 * in a temporary folder that belongs to one test instance and is deleted by Dispose.
 */
using Memfit.CommandLine;

namespace Memfit.Tests.CommandLine;

/// <summary>The game's command line, parsed in the process: what it runs with, and what it refuses.</summary>
public sealed class GameCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every data row starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("memfit-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row pairs the arguments with the exact error text, without its line end. The frame rows
    /// sit on both edges of the range: 0 is refused, and so is 2147483648, one above the largest
    /// int. "yes" after --offline is a stray argument because that option takes no value.
    /// </summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--fast"], "memfit: unknown option '--fast' (see --help)" },
        { ["play"], "memfit: unexpected argument 'play' (see --help)" },
        { ["--offline", "yes"], "memfit: unexpected argument 'yes' (see --help)" },
        { ["--frames"], "memfit: --frames needs a value" },
        { ["--frames", "abc"], "memfit: --frames needs a whole number from 1 to 2147483647, not 'abc'" },
        { ["--frames", "-3"], "memfit: --frames needs a whole number from 1 to 2147483647, not '-3'" },
        { ["--frames", "0"], "memfit: --frames needs a whole number from 1 to 2147483647, not '0'" },
        { ["--frames", "2147483648"], "memfit: --frames needs a whole number from 1 to 2147483647, not '2147483648'" },
        { ["--frames", "1.5"], "memfit: --frames needs a whole number from 1 to 2147483647, not '1.5'" },
        { ["--frames", "3", "--frames", "4"], "memfit: --frames is given more than once" },
        { ["--data-dir"], "memfit: --data-dir needs a value" },
        { ["--data-dir", ""], "memfit: --data-dir needs a folder path, not an empty one" },
        { ["--data-dir", " "], "memfit: --data-dir needs a folder path, not an empty one" },
        { ["--data-dir", "--offline"], "memfit: --data-dir needs a folder path, not '--offline' (write ./--offline for a path that starts with '-')" },
        { ["--screenshot"], "memfit: --screenshot needs a value" },
        { ["--screenshot", ""], "memfit: --screenshot needs a file path ending in .png, not an empty one" },
        { ["--screenshot", "shot.jpg"], "memfit: --screenshot needs a file path ending in .png, not 'shot.jpg'" },
        { ["--screenshot", "png"], "memfit: --screenshot needs a file path ending in .png, not 'png'" },
        { ["--version", "--offline"], "memfit: --version option cannot be combined with other arguments" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_refused_with_one_line_naming_the_option_and_status_2(string[] args, string line)
    {
        var (options, status, output, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(2, status);
        // Full equality, not a prefix, proves that one line is written and no usage text follows
        // it.
        Assert.Equal(line + Environment.NewLine, error);
        Assert.Empty(output);
    }

    [Fact]
    public void Every_option_reaches_the_options_record()
    {
        // The upper-case ending in "Last.PNG" shows that the .png check ignores case and that the
        // path is kept as typed.
        var (options, status, _, error) = Parse(["--data-dir", "saves", "--offline", "--no-audio", "--frames", "120", "--screenshot", "Last.PNG"]);
        Assert.Equal((0, ""), (status, error));
        Assert.Equal(new GameOptions { DataDir = "saves", Offline = true, NoAudio = true, Frames = 120, Screenshot = "Last.PNG" }, options);
        // An empty command line is valid and gives the default options.
        Assert.Equal(new GameOptions(), Parse([]).Options);
    }

    [Fact]
    public void Help_lists_every_option_on_one_line_and_exits_0_even_after_a_mistake()
    {
        // "--frames abc" alone ends with status 2; a later --help wins over that mistake and gives
        // 0.
        var (options, status, output, _) = Parse(["--frames", "abc", "--help"]);
        Assert.Null(options);
        Assert.Equal(0, status);
        var lines = output.Split(Environment.NewLine);
        foreach (var name in (string[])["--data-dir <PATH>", "--offline", "--no-audio", "--frames <N>", "--screenshot <PATH>", "--help", "--version"])
        {
            // The name may open the line or follow a comma after another spelling of the option.
            // Single also fails when two lines match, so each option is listed once.
            var line = Assert.Single(lines, l => l.TrimStart().StartsWith(name, StringComparison.Ordinal) || l.Contains(", " + name, StringComparison.Ordinal));
            // Two or more blanks between visible characters mean that a description column follows
            // the option on the same line.
            Assert.Matches(@"\S\s{2,}\S", line);
        }
    }

    [Fact]
    public void Version_prints_the_game_version_and_exits_0()
    {
        var (options, status, output, _) = Parse(["--version"]);
        Assert.Null(options);
        Assert.Equal(0, status);
        // The version may carry a plus sign and hexadecimal build suffix; the anchors allow
        // nothing else but one line end.
        Assert.Matches(@"^Memfit 1\.0\.0(\+[0-9a-f]+)?\r?\n$", output);
    }

    /// <summary>
    /// {0} becomes the test's folder. Texts ending in "(" stop before the system's own reason,
    /// which varies. The /proc rows rely on Linux, where that file system refuses new entries.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths => new()
    {
        { "--data-dir", "notes.txt", "memfit: --data-dir: {0}/notes.txt is a file, not a folder" },
        { "--data-dir", "notes.txt/saves", "memfit: --data-dir: {0}/notes.txt/saves cannot be created (" },
        { "--data-dir", "/proc/memfit-saves", "memfit: --data-dir: /proc/memfit-saves cannot be created (" },
        { "--screenshot", "notes.txt/shot.png", "memfit: --screenshot: the folder of {0}/notes.txt/shot.png cannot be created (" },
        { "--screenshot", "folder.png", "memfit: --screenshot: {0}/folder.png is a folder, not a file" },
        { "--screenshot", "/proc/shot.png", "memfit: --screenshot: /proc/shot.png cannot be written (" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_that_cannot_be_used_is_refused_with_one_line(string option, string path, string start)
    {
        // These give the rows their obstacles: a file where a folder is needed, and a folder whose
        // name looks like a picture.
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "kept");
        Directory.CreateDirectory(Path.Combine(_folder, "folder.png"));
        // Path.Combine returns a rooted second path unchanged, so the /proc rows do not end up
        // under the test folder.
        var full = Path.Combine(_folder, path);
        // Screenshot rows get a usable data folder, so the problem reported can only come from the
        // screenshot path.
        var options = option == "--data-dir"
            ? new GameOptions { DataDir = full }
            : new GameOptions { DataDir = Path.Combine(_folder, "data"), Screenshot = full };

        var problem = GameCommandLine.CheckPaths(options);

        Assert.NotNull(problem);
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, start, _folder), problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
        // The obstacle file must keep its content, so a refusal may not truncate or replace it.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_folder, "notes.txt")));

        // A refused screenshot leaves the data folder as it was: here, not made at all.
        Assert.True(option == "--data-dir" || !Directory.Exists(Path.Combine(_folder, "data")));
    }

    [Fact]
    public void Usable_paths_pass_and_the_check_leaves_nothing_behind_and_no_file_changed()
    {
        // Neither parent folder exists yet. Listing a missing folder throws, so the two Empty
        // checks also prove that CheckPaths created both and removed any trial file.
        var data = Path.Combine(_folder, "new", "data");
        var shot = Path.Combine(_folder, "shots", "last.png");
        Assert.Null(GameCommandLine.CheckPaths(new GameOptions { DataDir = data, Screenshot = shot }));
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(shot)!));

        // The second round runs over existing files. Damaged settings still pass, since only the
        // path is judged here, and both files must come out with the same content.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ damaged");
        File.WriteAllText(shot, "old picture");
        Assert.Null(GameCommandLine.CheckPaths(new GameOptions { DataDir = data, Screenshot = shot }));
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal("old picture", File.ReadAllText(shot));
    }

    private static (GameOptions? Options, int Status, string Output, string Error) Parse(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var options = GameCommandLine.Parse(args, output, error, out var status);
        // The text is taken from the writers before the using declarations dispose them on return.
        return (options, status, output.ToString(), error.ToString());
    }
}
