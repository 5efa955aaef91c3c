/*
 * Tests the integer settings store against real files in a temporary folder. The usual path is to
 * write a file or save a store, open a new FileSettingsStore on the same path, and compare its
 * values, its warnings and MovedAsidePath; a new instance shows what reached the disk rather than
 * what the first one holds in memory. Damage falls into three grades: a file without a readable
 * object is moved aside, a tail after a whole object is ignored with a warning, and a bad value
 * costs only its key. Other tests cover links, pipes, leftover temporary files and concurrent
 * saves.
 */
using System.Text;
using Memfit.Platform.Services;

namespace Memfit.Platform.Tests.Services;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_are_durable_only_after_save_and_missing_keys_read_zero()
    {
        var path = _folder.File(FileSettingsStore.FileName);
        var store = new FileSettingsStore(path);
        store.SetInt("coins_total", 120);
        store.SetInt("hat_cap_collected", 1);
        Assert.Equal(120, store.GetInt("coins_total"));
        // A second store sees only the disk, and nothing has been saved yet.
        Assert.Equal(0, new FileSettingsStore(path).GetInt("coins_total"));

        store.Save();
        // Set after the save and never saved, so the reopened store must still read 120.
        store.SetInt("coins_total", 5);

        var reopened = new FileSettingsStore(path);
        Assert.Equal(120, reopened.GetInt("coins_total"));
        Assert.Equal(1, reopened.GetInt("hat_cap_collected"));
        Assert.Equal(0, reopened.GetInt("never_written"));
        // GetInt returns 0 for a missing key as well as for a stored zero; HasKey tells them
        // apart.
        Assert.False(reopened.HasKey("never_written"));
        // The settings file must be the only file left, so a save may not leave a temporary one
        // behind.
        Assert.Equal([path], Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// Contents from which no settings can be taken: text that isn't JSON, an object cut short, and
    /// valid JSON that isn't an object. A tail is forgiven only after a whole object, so the array
    /// followed by NULs is here too, as is an object with a raw NUL inside a key.
    /// </summary>
    public static TheoryData<string> UnreadableContents => new()
    {
        "",
        "not json at all",
        "{\"coins_total\": 12",
        "null",
        "[1, 2, 3]",
        "[1, 2, 3]\0\0",
        "{\"coins_total\": 12, \"a\0\": 1}",
    };

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty_with_a_warning(string content)
    {
        var path = _folder.File(FileSettingsStore.FileName);
        File.WriteAllText(path, content);
        var warnings = new StringWriter();

        var store = new FileSettingsStore(path, warnings);

        Assert.Equal(0, store.GetInt("coins_total"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath));
        Assert.False(File.Exists(path));
        Assert.Contains("unreadable", warnings.ToString(), StringComparison.Ordinal);
        Assert.Contains(store.MovedAsidePath, warnings.ToString(), StringComparison.Ordinal);

        // The store stays usable after the move: a save creates a new file at the original path
        // and leaves the one kept aside as it was.
        store.SetInt("coins_total", 7);
        store.Save();
        Assert.Equal(7, new FileSettingsStore(path, TextWriter.Null).GetInt("coins_total"));
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath));
    }

    /// <summary>
    /// Only-NUL tails are counted as NUL bytes, and mixed ones as stray bytes. White space at the
    /// end is not counted: the second tail is 26 bytes long with its newline but is reported as 25.
    /// A tail of white space alone gives no warning.
    /// </summary>
    public static TheoryData<string, string?> WholeObjectsWithATail => new()
    {
        // what follows the settings, what the warning calls it (null: nothing to warn about)
        { "\0\0\0\0\0\0\0\0", "8 NUL bytes" },
        { ", \"hat_cap_collected\": 1}\n", "25 stray bytes" },
        { "x\0", "2 stray bytes" },
        { "{\"coins_total\": 0}", "18 stray bytes" },
        { " \r\n\t\n", null },
    };

    [Theory]
    [MemberData(nameof(WholeObjectsWithATail))]
    public void A_whole_object_followed_by_stray_bytes_keeps_every_setting_and_warns_about_the_tail(string tail, string? named)
    {
        var path = _folder.File(FileSettingsStore.FileName);
        File.WriteAllText(path, "{\"coins_total\": 1234, \"coins_offer\": 1}" + tail);
        var warnings = new StringWriter();

        var store = new FileSettingsStore(path, warnings);

        Assert.Null(store.MovedAsidePath);
        // The object at the start wins: the tail that sets coins_total to 0 must not change 1234.
        Assert.Equal((1234, 1), (store.GetInt("coins_total"), store.GetInt("coins_offer")));
        // One tail contains this key, and nothing may be read from a tail.
        Assert.False(store.HasKey("hat_cap_collected"));
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (named is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            var line = Assert.Single(lines);
            Assert.Contains(path, line, StringComparison.Ordinal);
            Assert.Contains(named, line, StringComparison.Ordinal);
        }

        // The next save leaves the tail behind.
        store.Save();
        var reopened = new StringWriter();
        Assert.Equal(1234, new FileSettingsStore(path, reopened).GetInt("coins_total"));
        Assert.Equal(string.Empty, reopened.ToString());
        Assert.Equal([path], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_linked_settings_file_is_replaced_beside_its_target_and_the_link_stays()
    {
        var path = _folder.File(FileSettingsStore.FileName);
        var elsewhere = Directory.CreateDirectory(_folder.File("synced")).FullName;
        var target = Path.Combine(elsewhere, "memfit-settings.json");
        File.WriteAllText(target, """{"coins_total": 5}""");
        // The link text is relative, so it is resolved from the folder that holds the link, not
        // from the working directory.
        File.CreateSymbolicLink(path, Path.Combine("synced", "memfit-settings.json"));

        var store = new FileSettingsStore(path, TextWriter.Null);
        Assert.Equal(5, store.GetInt("coins_total"));
        store.SetInt("coins_total", 120);
        store.Save();

        // Moving a new file over the link's own path would turn it into a regular file and leave
        // the target stale, so the save has to replace the target.
        Assert.Equal(Path.Combine("synced", "memfit-settings.json"), new FileInfo(path).LinkTarget);
        Assert.Equal(120, new FileSettingsStore(target, TextWriter.Null).GetInt("coins_total"));
        Assert.Equal([target], Directory.GetFiles(elsewhere));

        // A damaged target is kept next to itself, and the link points at the new one.
        File.WriteAllText(target, "{ damaged");
        var restarted = new FileSettingsStore(path, TextWriter.Null);
        Assert.Equal(elsewhere, Path.GetDirectoryName(restarted.MovedAsidePath));
        Assert.Equal("{ damaged", File.ReadAllText(restarted.MovedAsidePath!));
        restarted.SetInt("coins_total", 7);
        restarted.Save();
        // The target was moved aside, so for a while the link pointed at nothing; the save must
        // create the target again and not overwrite the link.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(7, new FileSettingsStore(target, TextWriter.Null).GetInt("coins_total"));
    }

    /// <summary>
    /// A value survives only if it is a JSON number that fits a 32-bit integer: -2147483648 is the
    /// lowest that does, while 99999999999 is too large. When a key occurs twice, the later entry
    /// decides, so coins_offer is dropped although its first value was good. An escaped NUL is
    /// allowed in a key, unlike the raw one among the unreadable contents.
    /// </summary>
    public static TheoryData<bool, string, string, string[]> FilesWithBadValues => new()
    {
        // byte-order mark, file content after the balance of 1234, what survives besides it, the keys dropped
        { false, """, "hat_cap_collected": "1", "profileExists": 1""", "profileExists=1", ["hat_cap_collected"] },
        { false, """, "challenge_infected": 99999999999, "World_1_Level_2": 2""", "World_1_Level_2=2", ["challenge_infected"] },
        { false, """, "a": 1.5, "b": true, "c": null, "d": [1], "e": {"f": 1}, "g": -2147483648""", "g=-2147483648", ["a", "b", "c", "d", "e"] },
        { false, """, "name": "\u0000", "nul\u0000key": 3""", "nul\0key=3", ["name"] },
        { false, """, "coins_offer": 1, "coins_offer": "again", "x": 5""", "x=5", ["coins_offer"] },
        { true, """, "coins_offer": 1""", "coins_offer=1", [] },
    };

    [Theory]
    [MemberData(nameof(FilesWithBadValues))]
    public void A_bad_value_costs_its_own_key_only_and_each_dropped_key_is_named(bool bom, string rest, string survivors, string[] dropped)
    {
        var path = _folder.File(FileSettingsStore.FileName);
        byte[] mark = bom ? [0xEF, 0xBB, 0xBF] : [];
        // Built as bytes so that the byte-order mark is exactly what the row asks for. The last
        // row gives EF BB BF followed by {"coins_total": 1234, "coins_offer": 1}.
        File.WriteAllBytes(path, [.. mark, .. Encoding.UTF8.GetBytes("{\"coins_total\": 1234" + rest + "}")]);
        var warnings = new StringWriter();

        var store = new FileSettingsStore(path, warnings);

        Assert.Null(store.MovedAsidePath);
        Assert.Equal(1234, store.GetInt("coins_total"));
        // Survivors are written as key=value, separated by spaces, so a key in these rows can
        // contain neither a space nor an equals sign.
        foreach (var survivor in survivors.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = survivor.Split('=');
            Assert.Equal(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), store.GetInt(parts[0]));
        }

        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One warning line per dropped key and no others: five for the row with a to e, one for
        // the doubled coins_offer, none for the byte-order mark.
        Assert.Equal(dropped.Length, lines.Length);
        foreach (var key in dropped)
        {
            Assert.False(store.HasKey(key));
            Assert.Single(lines, line => line.Contains($"dropped \"{key}\"", StringComparison.Ordinal));
        }

        // The save writes only what survived, so opening the file again has nothing left to warn
        // about.
        store.Save();
        var reopened = new StringWriter();
        Assert.Equal(1234, new FileSettingsStore(path, reopened).GetInt("coins_total"));
        Assert.Equal(string.Empty, reopened.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_directory_or_a_pipe_in_place_of_the_file_stops_the_start_with_a_message_naming_it(bool pipe)
    {
        var path = await _folder.NotAFile(FileSettingsStore.FileName, pipe);

        // Opening a pipe for reading waits for a writer: the check must come first.
        var opening = Task.Run(() => new FileSettingsStore(path, TextWriter.Null));
        // If the constructor blocks on the pipe, the delay finishes first and this fails after ten
        // seconds instead of hanging the run.
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))));
        var error = Assert.IsType<DataFolderException>(opening.Exception?.InnerException);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        // File.Exists is true for a pipe and false for a directory, so these two lines show that
        // the refused start left the thing in place.
        Assert.Equal(pipe, File.Exists(path));
        Assert.Equal(!pipe, Directory.Exists(path));
    }

    [Fact]
    public async Task Two_stores_saving_the_same_file_at_once_never_show_a_reader_a_torn_file()
    {
        var path = _folder.File(FileSettingsStore.FileName);
        // Each writer has its own store and gives all 200 keys the same number before each save,
        // such as 2007 for writer 2 in round 7. Any one save is therefore uniform, and its number
        // tells which writer and round it came from.
        var writers = Enumerable.Range(1, 2).Select(writer => Task.Run(() =>
        {
            var store = new FileSettingsStore(path, TextWriter.Null);
            for (var round = 0; round < 150; round++)
            {
                for (var key = 0; key < 200; key++)
                {
                    store.SetInt("key_" + key, (writer * 1000) + round);
                }

                store.Save();
            }
        })).ToArray();

        var reads = 0;
        // Reads go on while either writer runs, and at least one read is required, so the test
        // can't pass without having looked at the file.
        while (!Task.WhenAll(writers).IsCompleted || reads == 0)
        {
            if (File.Exists(path))
            {
                var warnings = new StringWriter();
                var store = new FileSettingsStore(path, warnings);
                // A file cut short would show up as a warning here.
                Assert.Equal(string.Empty, warnings.ToString());
                // Different numbers in the first and last key would mean a mixture of two saves.
                Assert.Equal(store.GetInt("key_0"), store.GetInt("key_199"));
                reads++;
            }
        }

        // The loop also ends when a writer has failed; awaiting here brings that exception out.
        await Task.WhenAll(writers);
        Assert.Equal([path], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_one_kept_aside()
    {
        var path = _folder.File(FileSettingsStore.FileName);
        File.WriteAllText(path, "first");
        var first = new FileSettingsStore(path, TextWriter.Null).MovedAsidePath;
        File.WriteAllText(path, "second");
        var second = new FileSettingsStore(path, TextWriter.Null).MovedAsidePath;

        // The two moves follow each other closely, so the names must differ even then, or the
        // second file would overwrite the first.
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_replaced()
    {
        var path = _folder.File(FileSettingsStore.FileName);
        var store = new FileSettingsStore(path);
        store.SetInt("a", 1);
        store.Save();
        // The leftover holds a different value, 2, and is cut short. Reading it instead of the
        // settings file would give a wrong number or a file moved aside.
        File.WriteAllText(path + ".0123456789abcdef0123456789abcdef.tmp", "{\"a\": 2, \"trunc");

        var reopened = new FileSettingsStore(path, TextWriter.Null);
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Null(reopened.MovedAsidePath);
        reopened.SetInt("a", 3);
        reopened.Save();
        Assert.Equal(3, new FileSettingsStore(path).GetInt("a"));
    }

    [Fact]
    public void Keys_with_any_characters_survive_a_save()
    {
        var path = _folder.File(FileSettingsStore.FileName);
        var store = new FileSettingsStore(path);
        // Quotes, backslashes and line breaks need escaping in JSON, and the accented letters need
        // an encoding that keeps them.
        string[] keys = ["Stones!", "quote \" and \\ back", "ünï cödé", "line\nbreak", ""];
        for (var i = 0; i < keys.Length; i++)
        {
            // Values start at 1 and differ from key to key: a lost key would read 0 and a mixed-up
            // one the wrong number, so neither can pass.
            store.SetInt(keys[i], i + 1);
        }

        store.Save();
        var reopened = new FileSettingsStore(path);
        for (var i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i + 1, reopened.GetInt(keys[i]));
        }
    }
}
