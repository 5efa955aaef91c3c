using System.CommandLine;
using Memfit.Platform.Services;

namespace Memfit.CommandLine;

/// <summary>
/// The game's options, parsed once at start-up. A line that cannot be run is refused with one plain
/// line and exit status 2, before any window opens and before any file of the data folder is touched.
/// </summary>
public static class GameCommandLine
{
    public const string Tool = "memfit";

    private const string DefaultSource = "the data folder";

    private static readonly Option<string?> DataDirOption = CommandLineParsing.PathOption(
        "--data-dir", "PATH", "Keep the game's files in PATH, not the user's folder", "a folder path");

    private static readonly Option<bool> OfflineOption = CommandLineParsing.Switch(
        "--offline", "Start as a player who is not signed in");

    private static readonly Option<bool> NoAudioOption = CommandLineParsing.Switch("--no-audio", "Keep the sound device closed");

    private static readonly Option<int?> FramesOption = CommandLineParsing.Count("--frames", "Stop after N frames");

    private static readonly Option<string?> ScreenshotOption = CommandLineParsing.PathOption(
        "--screenshot", "PATH", "Write the last frame as a PNG (with --frames, the Nth)", "a file path ending in .png", ".png");

    private static readonly RootCommand Command = new RootCommand("Memfit: fit monster-shaped applications into memory.")
    {
        DataDirOption, OfflineOption, NoAudioOption, FramesOption, ScreenshotOption,
    }.WithVersion("Memfit", typeof(GameCommandLine).Assembly);

    /// <summary>
    /// The options on <paramref name="args"/>, or null when the run ends here with
    /// <paramref name="exitCode"/> (help, the version, or a line refused on <paramref name="error"/>).
    /// </summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        if (CommandLineParsing.Parse(Command, args, Tool, output, error, out exitCode) is not { } result)
        {
            return null;
        }

        return new GameOptions
        {
            DataDir = result.GetValue(DataDirOption),
            Offline = result.GetValue(OfflineOption),
            NoAudio = result.GetValue(NoAudioOption),
            Frames = result.GetValue(FramesOption),
            Screenshot = result.GetValue(ScreenshotOption),
        };
    }

    /// <summary>
    /// Why the folder and the file the options name cannot be used, as the line to show; null when
    /// they can. Creates the screenshot's folder and the data folder when missing, and opens no file of
    /// the game's.
    /// </summary>
    public static string? CheckPaths(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);

        // The screenshot first: checking the data folder makes it, and a refused line must leave it alone.
        if (options.Screenshot is { } shot && ScreenshotProblem(Path.GetFullPath(shot)) is { } shotProblem)
        {
            return $"{Tool}: {ScreenshotOption.Name}: {shotProblem}";
        }

        var source = options.DataDir is not null ? DataDirOption.Name
            : !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable)) ? DataFolder.EnvironmentVariable
            : DefaultSource;
        if (DataFolder.PathFor(options.DataDir) is not { } folder)
        {
            return $"{Tool}: no home folder is known to keep the game's files in; name a folder with {DataDirOption.Name} PATH";
        }

        if (DataFolder.Problem(folder) is not { } folderProblem)
        {
            return null;
        }

        // The default folder is none the player chose: say how to choose one.
        var choose = source == DefaultSource ? $"; name a folder with {DataDirOption.Name} PATH" : "";
        return $"{Tool}: {source}: {folderProblem}{choose}";
    }

    private static string? ScreenshotProblem(string path)
    {
        if (Directory.Exists(path))
        {
            return $"{path} is a folder, not a file";
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the folder of {path} cannot be created ({e.Message})";
        }

        return WritableFile.Problem(path) is { } problem ? $"{path} cannot be written ({problem})" : null;
    }
}
