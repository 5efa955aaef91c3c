/*
 * Checks with real processes that a data folder held by one game shuts out a second, and that the
 * hold ends when its owner is killed. A hook child takes the folder first, then the game's program
 * is started on the same folder and has to fail with a message. Files() photographs the folder
 * before and after that attempt, so any write by the refused game shows up.
 */
using Memfit.Platform.Services;

namespace Memfit.Tests.DataFolder;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memfit-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The lock file itself cannot be read while it is held; its time tells whether anyone wrote to it.
    private Dictionary<string, (byte[] Content, DateTime Written)> Files() =>
        Directory.GetFileSystemEntries(_folder).ToDictionary(
            path => Path.GetFileName(path),
            path => (Path.GetFileName(path) == DataFolderLock.FileName ? [] : File.ReadAllBytes(path), File.GetLastWriteTimeUtc(path)));

    // The second game meets the lock only past its display check.
    [WindowFact]
    public async Task A_second_game_on_a_held_folder_says_so_and_stops_untouched_and_the_lock_dies_with_its_holder()
    {
        File.WriteAllText(Path.Combine(_folder, FileSettingsStore.FileName), """{"coins_total": 5}""");
        using var first = ChildProcess.Services(StartupHook.Hold, _folder);
        await first.WaitForLine("holding");
        // Taken only after "holding" is read, so what the child wrote before that line is not
        // blamed on the second game.
        var before = Files();

        using var second = ChildProcess.Game(["--no-audio", "--frames", "1"], new Dictionary<string, string?> { [Platform.Services.DataFolder.EnvironmentVariable] = _folder });

        Assert.NotEqual(0, await second.Exit());
        Assert.Contains($"another Memfit is already using the data folder {_folder}", await second.Errors(), StringComparison.Ordinal);
        var after = Files();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, (content, written)) in before)
        {
            Assert.Equal(content, after[name].Content);
            Assert.Equal(written, after[name].Written);
        }

        await first.Kill();
        // Kill has waited for the holder's exit and no clean-up ran in it, so only the process's
        // death can have freed the lock.
        using var next = DataFolderLock.Acquire(_folder);
        Assert.Equal(_folder, next.Folder);
    }
}
