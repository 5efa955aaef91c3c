using System.Diagnostics;
using System.Text.Json;
using Memfit.Model.Profile;
using Memfit.Platform.Services;

namespace Memfit.Tests.DataFolder;

public sealed class KillMidSaveTests : IDisposable
{
    private const int FillerKeys = 20000;

    private readonly string _folder = Directory.CreateTempSubdirectory("memfit-kill-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the user file below is read through the
    /// full name.
    /// </summary>
    private string File(string name) => Path.Combine(_folder, name);

    [Fact]
    public async Task Killing_the_game_in_the_middle_of_its_saves_leaves_both_files_whole_and_progress_never_goes_back()
    {
        // Many settings make each save of the file long enough for the kills to land inside the writing.
        var seed = new FileSettingsStore(File(FileSettingsStore.FileName));
        for (var key = 0; key < FillerKeys; key++)
        {
            seed.SetInt("filler_" + key, key);
        }

        seed.Save();
        var random = new Random(20261227);
        var last = 0;
        for (var attempt = 0; attempt < 9; attempt++)
        {
            using (var game = ChildProcess.Services(StartupHook.SaveLoop, _folder))
            {
                for (var saves = 1 + (attempt % 3); saves > 0; saves--)
                {
                    await game.WaitForLine("saving");
                }

                // Spread the kills over the saves: at once, a little later, around the renames.
                var spin = Stopwatch.StartNew();
                var delay = TimeSpan.FromMilliseconds(random.NextDouble() * 4 * (attempt % 4));
                while (spin.Elapsed < delay)
                {
                }

                await game.Kill();
            }

            var (inDocument, inSettings) = await ReadBothAsTheNextStartWould();
            Assert.True(inDocument >= last, $"the document's best went back from {last} to {inDocument}");

            // The device saves each change before the document holds it, so it is at most one round ahead.
            Assert.InRange(inSettings, inDocument, inDocument + 1);
            last = inDocument;
        }

        Assert.True(last > 0, "no save ever completed");
    }

    /// <summary>The challenge best in cloud.db and in settings.json, after checking that both files are whole.</summary>
    private async Task<(int Document, int Settings)> ReadBothAsTheNextStartWould()
    {
        using var folderLock = DataFolderLock.Acquire(_folder);
        var warnings = new StringWriter();
        var settings = new FileSettingsStore(File(FileSettingsStore.FileName), warnings);
        Assert.Equal(string.Empty, warnings.ToString());
        for (var key = 0; key < FillerKeys; key++)
        {
            Assert.Equal(key, settings.GetInt("filler_" + key));
        }

        var users = JsonSerializer.Deserialize<Dictionary<string, string>>(System.IO.File.ReadAllBytes(File(LocalAuthenticationService.FileName)))!;
        var queue = new MainThreadQueue();
        using var database = new SqliteCloudDocumentDatabase(File(SqliteCloudDocumentDatabase.FileName), queue, warnings);
        var reading = database.GetDocumentAsync("users", users.Values.Single());
        // The database was given this queue and nothing else drains it, so awaiting the read at
        // once could wait for ever.
        while (!reading.IsCompleted)
        {
            queue.Drain();
            await Task.Delay(1);
        }

        Assert.Equal(string.Empty, warnings.ToString());
        var document = (await reading).ConvertTo<PlayerData>();
        var best = document.ChallengeCounts?.GetValueOrDefault(StartupHook.BestKey) ?? 0;
        return (best, settings.GetInt(StartupHook.BestKey));
    }
}
