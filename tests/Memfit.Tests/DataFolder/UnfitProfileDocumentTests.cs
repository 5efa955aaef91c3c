/*
 * Checks how a start treats a stored profile document that parses as JSON but does not fit a
 * profile. A first sign-in fills the temporary folder with a database, the test overwrites the
 * document's body through its own SQLite connection, and a second sign-in then meets it. The
 * child's exit status, its single warning and the body read back afterwards are the evidence.
 */
using Memfit.Platform.Services;
using Memfit.Tests.Shared;
using Microsoft.Data.Sqlite;

namespace Memfit.Tests.DataFolder;

/// <summary>A stored profile document that is a JSON object but not a profile: the start says so, and leaves it alone.</summary>
public sealed class UnfitProfileDocumentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memfit-document-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private SqliteCommand Command(string sql)
    {
        var path = Path.Combine(_folder, SqliteCloudDocumentDatabase.FileName);
        // Without pooling, disposing the connection really closes the file, so no handle of the
        // test's stays open while a child uses the database.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // Callers only get the command, so its disposal has to take the connection along.
        command.Disposed += (_, _) => connection.Dispose();
        return command;
    }

    private string StoredBody()
    {
        using var command = Command("SELECT body FROM documents");
        return (string)command.ExecuteScalar()!;
    }

    private void Store(string body)
    {
        // There is no WHERE clause: each row in the table gets the body.
        using var command = Command("UPDATE documents SET body = $body");
        command.Parameters.AddWithValue("$body", body);
        command.ExecuteNonQuery();
    }

    [Theory]
    [InlineData("""{"Coins":"lots","PurchasedAddOns":[],"EquippedAddOns":[]}""", "Coins")]
    [InlineData("""{"Coins":5}""", "hat lists")]
    [InlineData("""{"Coins":5,"PurchasedAddOns":[],"EquippedAddOns":[],"CoinsMark":"x"}""", "CoinsMark")]
    public async Task A_document_that_is_no_profile_is_named_in_one_warning_and_left_as_it_is(string body, string what)
    {
        // This start has to end before Store runs: UPDATE changes only rows that exist, and the
        // sign-in creates the document.
        using (var first = ChildProcess.Services(StartupHook.SignInOnce, _folder))
        {
            Assert.Equal(0, await first.Exit());
        }

        Store(body);
        using var game = ChildProcess.Services(StartupHook.SignInOnce, _folder);
        // The child's status for a start that fell back to the profile on this device.
        Assert.Equal(3, await game.Exit());

        var errors = (await game.Errors()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Other lines on the error stream are allowed, but exactly one may be a warning.
        var warning = Assert.Single(errors, line => line.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains("profile document users/", warning, StringComparison.Ordinal);
        Assert.Contains(what, warning, StringComparison.Ordinal);
        Assert.Equal(body, StoredBody());
    }
}
