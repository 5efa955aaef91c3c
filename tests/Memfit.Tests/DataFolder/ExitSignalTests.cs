using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Memfit.Platform.Services;
using Memfit.Tests.Shared;
using Microsoft.Data.Sqlite;

namespace Memfit.Tests.DataFolder;

/// <summary>
/// A data folder where the game has run once: a signed-in player with a document and no gift yet. The games run on an
/// X server of the fixture's own, on a display it picks itself, so that their windows take no input meant for the
/// window tests running beside them; without Xvfb they use the display the tests were given.
/// </summary>
public sealed class SignedInPlayerFolder : IDisposable
{
    private readonly Lazy<string> _folder;
    private Process? _server;
    private Task? _serverErrors;
    private string? _display;

    public SignedInPlayerFolder() => _folder = new(Seed);

    public string Folder => _folder.Value;

    private string Seed()
    {
        try
        {
            _server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            _serverErrors = _server.StandardError.ReadToEndAsync();
            _display = ":" + _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        }
        catch (Win32Exception)
        {
            // No Xvfb here: the display the tests run on.
        }

        var folder = Directory.CreateTempSubdirectory("memfit-player-").FullName;
        File.WriteAllText(Path.Combine(folder, FileSettingsStore.FileName), """{"consent_given": 1}""");
        using var game = Game(folder, "--frames", "120");
        Assert.Equal(0, game.Exit().GetAwaiter().GetResult());
        return folder;
    }

    /// <summary>The game's own program over <paramref name="folder"/>, without sound.</summary>
    internal ChildProcess Game(string folder, params string[] args)
    {
        var environment = new Dictionary<string, string?> { [Platform.Services.DataFolder.EnvironmentVariable] = folder };
        if (_display is not null)
        {
            environment["DISPLAY"] = _display;
        }

        return ChildProcess.Game(["--no-audio", .. args], environment);
    }

    public void Dispose()
    {
        if (_folder.IsValueCreated)
        {
            Directory.Delete(_folder.Value, recursive: true);
        }

        if (_server is not null)
        {
            _server.Kill();
            _server.WaitForExit(TimeSpan.FromSeconds(60));
            _serverErrors?.Wait(TimeSpan.FromSeconds(60));
            _server.Dispose();
        }
    }
}

public sealed class ExitSignalTests(SignedInPlayerFolder player) : IClassFixture<SignedInPlayerFolder>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memfit-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Unwritten => Path.Combine(_folder, SqliteCloudDocumentDatabase.FileName + ".unwritten.json");

    private SqliteConnection OpenCloudFile()
    {
        var path = Path.Combine(_folder, SqliteCloudDocumentDatabase.FileName);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private JsonObject Document()
    {
        using var connection = OpenCloudFile();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM documents WHERE collection = 'users'";
        return JsonNode.Parse((string)command.ExecuteScalar()!)!.AsObject();
    }

    private Dictionary<string, int> Settings() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_folder, FileSettingsStore.FileName)))!;

    // The game starts only past its display check.
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public async Task Ended_by_a_signal_while_the_gift_waits_for_the_database_the_next_start_has_its_coins_once(string signal)
    {
        foreach (var file in Directory.GetFiles(player.Folder))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }

        Assert.Null(Document()["ChallengeCounts"]!["coins_offer"]);
        using (OtherProgram.Reading(Path.Combine(_folder, SqliteCloudDocumentDatabase.FileName)))
        {
            // A returning player without the gift: the menu pays it, and its write waits for the reader.
            using var game = player.Game(_folder);
            await game.WaitForError("is locked by another program");
            var patience = Stopwatch.StartNew();
            while (!(File.Exists(Unwritten) && File.ReadAllText(Unwritten).Contains("coins_offer", StringComparison.Ordinal)))
            {
                Assert.True(patience.Elapsed < TimeSpan.FromSeconds(60), "the gift's write was never written down");
                await Task.Delay(20);
            }

            if (signal == "KILL")
            {
                await game.Kill();
            }
            else
            {
                // The same end as closing the window: the writes get their wait, the rest is kept, status 0.
                await game.Signal(signal);
                Assert.Equal(0, await game.Exit());
                Assert.Contains("kept in " + Unwritten, await game.Errors(), StringComparison.Ordinal);
            }

            using (DataFolderLock.Acquire(_folder))
            {
            }

            Assert.Equal(0, (int)Document()["Coins"]!);
        }

        using (var next = player.Game(_folder, "--frames", "120"))
        {
            Assert.Equal(0, await next.Exit());
        }

        var document = Document();
        var settings = Settings();
        Assert.Equal(3000, (int)document["Coins"]!);
        Assert.Equal(1, (int)document["ChallengeCounts"]!["coins_offer"]!);
        Assert.Equal(3000, settings["coins_total"]);
        Assert.Equal(1, settings["coins_offer"]);
        Assert.False(File.Exists(Unwritten));
    }
}
