using System.Diagnostics;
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
        Assert.Equal(0, new FileSettingsStore(path).GetInt("coins_total"));

        store.Save();
        store.SetInt("coins_total", 5);

        var reopened = new FileSettingsStore(path);
        Assert.Equal(120, reopened.GetInt("coins_total"));
        Assert.Equal(1, reopened.GetInt("hat_cap_collected"));
        Assert.Equal(0, reopened.GetInt("never_written"));
        Assert.False(reopened.HasKey("never_written"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    public static TheoryData<string> UnreadableContents => new()
    {
        "",
        "not json at all",
        "{\"coins_total\": 12",
        "null",
        "[1, 2, 3]",
        "{\"coins_total\": \"lots\"}",
        "{\"coins_total\": 1.5}",
        "{\"coins_total\": 99999999999}",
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

        store.SetInt("coins_total", 7);
        store.Save();
        Assert.Equal(7, new FileSettingsStore(path, TextWriter.Null).GetInt("coins_total"));
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_one_kept_aside()
    {
        var path = _folder.File(FileSettingsStore.FileName);
        File.WriteAllText(path, "first");
        var first = new FileSettingsStore(path, TextWriter.Null).MovedAsidePath;
        File.WriteAllText(path, "second");
        var second = new FileSettingsStore(path, TextWriter.Null).MovedAsidePath;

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
        File.WriteAllText(path + ".tmp", "{\"a\": 2, \"trunc");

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
        string[] keys = ["Stones!", "quote \" and \\ back", "ünï cödé", "line\nbreak", ""];
        for (var i = 0; i < keys.Length; i++)
        {
            store.SetInt(keys[i], i + 1);
        }

        store.Save();
        var reopened = new FileSettingsStore(path);
        for (var i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i + 1, reopened.GetInt(keys[i]));
        }
    }

    [Fact]
    public void Killing_a_process_in_the_middle_of_saves_never_leaves_an_unreadable_file()
    {
        var path = _folder.File(FileSettingsStore.FileName);
        var assembly = typeof(StartupHook).Assembly.Location;
        var random = new Random(20261227);
        var lastRound = 0;

        for (var attempt = 0; attempt < 12; attempt++)
        {
            var info = new ProcessStartInfo(DotnetHost(), ["exec", assembly])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
            info.Environment[StartupHook.FileVariable] = path;
            using var child = Process.Start(info)!;
            var savesToSee = 1 + (attempt % 3);
            for (var seen = 0; seen < savesToSee;)
            {
                var line = child.StandardOutput.ReadLine();
                if (line is null)
                {
                    Assert.Fail("the saving process ended by itself: " + child.StandardError.ReadToEnd());
                }

                if (line.StartsWith("saving", StringComparison.Ordinal))
                {
                    seen++;
                }
            }

            // Spread the kills over the save: early in the writing, later, around the rename.
            var spin = Stopwatch.StartNew();
            var delay = TimeSpan.FromMilliseconds(random.NextDouble() * 4 * (attempt % 4));
            while (spin.Elapsed < delay)
            {
            }

            child.Kill(entireProcessTree: true);
            child.WaitForExit();

            var warnings = new StringWriter();
            var store = new FileSettingsStore(path, warnings);
            Assert.Equal(string.Empty, warnings.ToString());
            var round = store.GetInt("key_0");
            Assert.True(round >= lastRound, $"round {round} after {lastRound}");
            for (var key = 0; key < StartupHook.KeyCount; key++)
            {
                Assert.Equal(round, store.GetInt("key_" + key));
            }

            lastRound = round;
        }

        Assert.True(lastRound > 0, "no save ever completed");
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
