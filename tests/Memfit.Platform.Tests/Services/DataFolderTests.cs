/*
 * Tests how a data folder is claimed and checked when the desktop services start. Each test works
 * in its own temporary folder, puts something there that a start must cope with, then calls
 * DataFolderLock.Acquire or PlatformServices.InstallDesktop and looks at the exception or at what
 * is left on disk. A refused start must raise DataFolderException with a message that holds the
 * offending path. PlatformServices is static, so the installed services outlive a test method
 * unless Dispose uninstalls them.
 */
using Memfit.Platform.Services;

namespace Memfit.Platform.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Services go down before the folder they work in is disposed. This also runs after tests
        // that installed nothing, so Uninstall has to accept that.
        PlatformServices.Uninstall();
        _folder.Dispose();
    }

    /// <summary>
    /// Snapshot for comparing the folder before and after: one line per top-level entry in ordinal
    /// order, with a file's bytes as hex or the word "folder". The lock file is left out, so what a
    /// start does to it does not count as a change. Don't use it with a pipe present: File.Exists
    /// is true for one, and reading it would wait for a writer.
    /// </summary>
    private string FilesExceptTheLock() => string.Join(
        "\n",
        Directory.GetFileSystemEntries(_folder.Path).Order(StringComparer.Ordinal)
            .Where(path => Path.GetFileName(path) != DataFolderLock.FileName)
            .Select(path => $"{Path.GetFileName(path)} {(File.Exists(path) ? Convert.ToHexString(File.ReadAllBytes(path)) : "folder")}"));

    [Fact]
    public void A_held_folder_refuses_a_second_lock_even_in_the_same_process_until_it_is_let_go()
    {
        var first = DataFolderLock.Acquire(_folder.Path);

        var refused = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(_folder.Path));
        Assert.Contains(_folder.Path, refused.Message, StringComparison.Ordinal);

        first.Dispose();
        // Succeeds only if the Dispose above really released the folder; the new lock is let go at
        // once.
        DataFolderLock.Acquire(_folder.Path).Dispose();
    }

    [Theory]
    [InlineData(FileSettingsStore.FileName)]
    [InlineData(SqliteCloudDocumentDatabase.FileName)]
    [InlineData(LocalGameServices.FileName)]
    [InlineData(LocalAuthenticationService.FileName)]
    [InlineData(JsonLinesAnalytics.FileName)]
    [InlineData(SqliteCloudDocumentDatabase.FileName + "-journal")]
    [InlineData(SqliteCloudDocumentDatabase.FileName + "-wal")]
    [InlineData(SqliteCloudDocumentDatabase.FileName + "-shm")]
    public async Task A_pipe_in_place_of_any_data_file_stops_the_start_with_its_name_instead_of_hanging(string name)
    {
        var path = await _folder.NotAFile(name, pipe: true);

        // Runs on a pool thread, so a start that blocks on opening the pipe cannot block the test
        // itself.
        var starting = Task.Run(() => PlatformServices.InstallDesktop(new GameOptions { DataDir = _folder.Path }));

        // WhenAny returns whichever task ends first; if the ten-second delay wins, the start hung
        // and Assert.Same fails.
        Assert.Same(starting, await Task.WhenAny(starting, Task.Delay(TimeSpan.FromSeconds(10))));
        // A task wraps its failure in an AggregateException, hence InnerException. It is null if
        // the start succeeded, which fails here too.
        var error = Assert.IsType<DataFolderException>(starting.Exception?.InnerException);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(SqliteCloudDocumentDatabase.FileName + "-journal")]
    [InlineData(SqliteCloudDocumentDatabase.FileName + "-wal")]
    [InlineData(SqliteCloudDocumentDatabase.FileName + "-shm")]
    public void A_directory_in_place_of_a_database_companion_stops_the_start_with_its_name_and_nothing_changed(string name)
    {
        // A complete first run leaves real data behind, so the later comparison has contents that
        // a refused start could damage.
        PlatformServices.InstallDesktop(new GameOptions { DataDir = _folder.Path });
        PlatformServices.Settings.SetInt("coins_total", 120);
        PlatformServices.Settings.Save();
        PlatformServices.Uninstall();
        // CreateDirectory throws if a file has this name, so the Uninstall above must have left no
        // such companion. The directory is made before the snapshot and therefore appears in both.
        var path = Directory.CreateDirectory(_folder.File(name)).FullName;
        var before = FilesExceptTheLock();

        var error = Assert.Throws<DataFolderException>(() => PlatformServices.InstallDesktop(new GameOptions { DataDir = _folder.Path }));

        Assert.Contains($"{path} is a directory", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, FilesExceptTheLock());
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public async Task A_pipe_beside_the_file_a_linked_database_points_to_stops_the_start_as_well()
    {
        var elsewhere = Directory.CreateDirectory(_folder.File("elsewhere")).FullName;
        File.CreateSymbolicLink(_folder.File(SqliteCloudDocumentDatabase.FileName), Path.Combine(elsewhere, "profile.db"));
        // The pipe is named after the link's target, profile.db, and lies in the target's folder.
        // A check that only added "-journal" to the path in the data folder would miss it.
        var journal = await _folder.NotAFile(Path.Combine("elsewhere", "profile.db-journal"), pipe: true);

        var error = Assert.Throws<DataFolderException>(() => PlatformServices.InstallDesktop(new GameOptions { DataDir = _folder.Path }));

        Assert.Contains(journal, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, "a directory")]
    [InlineData(true, "a pipe")]
    public async Task Something_other_than_a_file_in_place_of_the_lock_is_named_for_what_it_is(bool pipe, string what)
    {
        var path = await _folder.NotAFile(DataFolderLock.FileName, pipe);

        var error = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(_folder.Path));

        Assert.Contains($"{path} is {what}", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_clears_temporary_files_that_killed_saves_left_and_nothing_else()
    {
        // Both have the shape name, dot, 32 hex digits, ".tmp".
        string[] leftovers = ["settings.json.0123456789abcdef0123456789abcdef.tmp", "auth_users.json.fedcba9876543210fedcba9876543210.tmp"];
        // One shares only the extension and the other is an unreadable file kept aside; neither
        // fits the full pattern, so both must stay.
        string[] kept = ["notes.tmp", "settings.json.unreadable-20260101-000000"];
        foreach (var name in leftovers.Concat(kept))
        {
            File.WriteAllText(_folder.File(name), "x");
        }

        PlatformServices.InstallDesktop(new GameOptions { DataDir = _folder.Path });

        Assert.All(leftovers, name => Assert.False(File.Exists(_folder.File(name))));
        Assert.All(kept, name => Assert.True(File.Exists(_folder.File(name))));
    }
}
