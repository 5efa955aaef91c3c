using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Memfit.Platform.Services;

/// <summary>
/// The SQLite file of the profile database, used from its one background thread: it opens the file (moving a
/// broken one aside), and reads and writes single documents. A statement waits at most
/// <see cref="SqliteCloudDocumentDatabase.BusyTimeoutSeconds"/> for another connection's lock.
/// </summary>
internal sealed class SqliteDocumentFile(string filePath, TextWriter warnings) : IDisposable
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // The rollback journal, and the write-ahead log with its shared memory, which SQLite opens whenever a log is
    // there. (A super-journal is only made by a transaction over several attached databases, which this game never has.)
    private static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    private SqliteConnection? _connection;

    public string FilePath { get; } = filePath;

    public string? MovedAsidePath { get; private set; }

    /// <summary>Writes one document in a transaction of its own; answers the stored fields.</summary>
    public JsonObject Write(DocumentKey key, JsonObject fields, SetMode mode)
    {
        var connection = Connection() ?? throw NotAvailable();
        using var transaction = connection.BeginTransaction(deferred: false);
        var stored = mode == SetMode.MergeAll ? ReadBody(connection, transaction, key) : null;
        var result = CloudDocumentJson.Apply(stored, fields, mode);
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText =
                "INSERT INTO documents (collection, id, body) VALUES ($collection, $id, $body) " +
                "ON CONFLICT (collection, id) DO UPDATE SET body = excluded.body";
            command.Parameters.AddWithValue("$collection", key.Collection);
            command.Parameters.AddWithValue("$id", key.Id);
            command.Parameters.AddWithValue("$body", CloudDocumentJson.Serialize(result));
            command.ExecuteNonQuery();
        }

        transaction.Commit();
        return result;
    }

    /// <summary>The stored fields, null when there is no such document; a body that is no JSON object is unreadable.</summary>
    public JsonObject? Read(DocumentKey key) => ReadBody(Connection() ?? throw NotAvailable(), null, key);

    private JsonObject? ReadBody(SqliteConnection connection, SqliteTransaction? transaction, DocumentKey key)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT body FROM documents WHERE collection = $collection AND id = $id";
        command.Parameters.AddWithValue("$collection", key.Collection);
        command.Parameters.AddWithValue("$id", key.Id);
        switch (command.ExecuteScalar())
        {
            case null:
                return null;
            case string body:
                try
                {
                    var options = new JsonDocumentOptions { MaxDepth = SqliteCloudDocumentDatabase.MaxDocumentDepth };
                    return JsonNode.Parse(body, documentOptions: options) as JsonObject
                        ?? throw new UnreadableDocumentException($"profile document {key} in {FilePath} is not a JSON object");
                }
                catch (JsonException e)
                {
                    throw new UnreadableDocumentException($"profile document {key} in {FilePath} is unreadable ({e.Message})");
                }

            case var other:
                throw new UnreadableDocumentException(
                    $"profile document {key} in {FilePath} is stored as {(other is DBNull ? "NULL" : other.GetType().Name)}, not as text");
        }
    }

    /// <summary>The open connection, opened (and a broken file moved aside) when needed; null when the file cannot be used.</summary>
    public SqliteConnection? Connection()
    {
        if (_connection is not null)
        {
            return _connection;
        }

        try
        {
            _connection = OpenChecked();
            return _connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            MovedAsidePath = AtomicFile.MoveAside(FilePath);
            if (MovedAsidePath is null)
            {
                warnings.WriteLine($"warning: profile database {FilePath} is unreadable and could not be moved aside");
                return null;
            }

            warnings.WriteLine(
                $"warning: profile database {FilePath} is unreadable ({e.Message}); kept as {MovedAsidePath}, " +
                "starting a new one");
            foreach (var companion in CompanionsOf(FilePath))
            {
                if (File.Exists(companion))
                {
                    AtomicFile.MoveAside(companion);
                }
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException && !IsBusy(e))
        {
            warnings.WriteLine($"warning: profile database {FilePath} could not be opened: {e.Message}");
            return null;
        }

        try
        {
            _connection = OpenChecked();
            return _connection;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException && !IsBusy(e))
        {
            warnings.WriteLine($"warning: profile database {FilePath} could not be created: {e.Message}");
            return null;
        }
    }

    private SqliteConnection OpenChecked()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = SqliteCloudDocumentDatabase.BusyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = check.ExecuteScalar() as string;
                if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
                {
                    throw new SqliteException($"integrity check failed: {verdict}", SqliteCorrupt);
                }
            }

            using var schema = connection.CreateCommand();
            schema.CommandText =
                "PRAGMA synchronous = FULL;" +
                "CREATE TABLE IF NOT EXISTS documents (" +
                " collection TEXT NOT NULL, id TEXT NOT NULL, body TEXT NOT NULL," +
                " PRIMARY KEY (collection, id))";
            schema.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Whether the error is another connection's lock, which passes.</summary>
    public static bool IsBusy(Exception e) => e is SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked };

    /// <summary>
    /// The files SQLite may open beside the database at <paramref name="databasePath"/>, whether they exist or not:
    /// beside the file a symbolic link there points to, as SQLite puts them.
    /// </summary>
    public static IEnumerable<string> CompanionsOf(string databasePath)
    {
        string beside;
        try
        {
            beside = AtomicFile.ThroughLinks(databasePath);
        }
        catch (IOException)
        {
            // A loop of links, which SQLite cannot open either.
            beside = databasePath;
        }

        return CompanionSuffixes.Select(suffix => beside + suffix);
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private CloudDatabaseException NotAvailable() => new($"profile database {FilePath} is not available");
}

/// <summary>A document's address: its collection and its id.</summary>
internal readonly record struct DocumentKey(string Collection, string Id)
{
    public override string ToString() => $"{Collection}/{Id}";
}

/// <summary>A stored body that cannot be taken for a document: never treated as missing, never merged into.</summary>
internal sealed class UnreadableDocumentException(string message) : Exception(message);
