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
    private const int SqlitePermission = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCannotOpen = 14;
    private const int SqliteNotADatabase = 26;

    // The rollback journal, and the write-ahead log with its shared memory, which SQLite opens whenever a log is
    // there. (A super-journal is only made by a transaction over several attached databases, which this game never has.)
    private static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    private SqliteConnection? _connection;

    // Why the file is not the game's database; once found, it is left alone for the rest of the run.
    private string? _refused;

    public string FilePath { get; } = filePath;

    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Writes one document in a transaction of its own; answers the stored fields. With <paramref name="wait"/> a lock
    /// of another connection is waited for up to the busy timeout, otherwise it fails at once as busy. With
    /// <paramref name="check"/> a change whose fields do not fit those of the stored document is refused
    /// (<see cref="MisfitChangeException"/>).
    /// </summary>
    public JsonObject Write(DocumentKey key, JsonObject fields, SetMode mode, bool wait = true, bool check = false)
    {
        var connection = Connection(wait) ?? throw NotAvailable();
        if (wait)
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            var written = WriteIn(connection, transaction, key, fields, mode, check);
            transaction.Commit();
            return written;
        }

        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            var written = WriteIn(connection, null, key, fields, mode, check);
            Execute(connection, "COMMIT");
            return written;
        }
        catch
        {
            // A commit refused as busy leaves the transaction open; nothing of it may stay.
            _ = SQLitePCL.raw.sqlite3_exec(connection.Handle, "ROLLBACK");
            throw;
        }
    }

    private JsonObject WriteIn(SqliteConnection connection, SqliteTransaction? transaction, DocumentKey key, JsonObject fields, SetMode mode, bool check)
    {
        var stored = mode == SetMode.MergeAll || check ? ReadBody(connection, transaction, key) : null;
        if (check && CloudDocumentJson.Misfit(stored, fields) is { } problem)
        {
            throw new MisfitChangeException($"{problem} in {key}");
        }

        var result = CloudDocumentJson.Apply(mode == SetMode.MergeAll ? stored : null, fields, mode);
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

        return result;
    }

    // Straight to SQLite, which answers a lock at once; the library's own statements retry it for a second.
    private static void Execute(SqliteConnection connection, string sql)
    {
        var code = SQLitePCL.raw.sqlite3_exec(connection.Handle, sql);
        if (code != SQLitePCL.raw.SQLITE_OK)
        {
            throw new SqliteException($"SQLite Error {code}: '{SQLitePCL.raw.sqlite3_errmsg(connection.Handle).utf8_to_string()}'.", code);
        }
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

    /// <summary>
    /// The open connection, opened (and a broken file moved aside) when needed; null when the file cannot be used.
    /// Without <paramref name="wait"/> a file another connection has locked is reported busy at once.
    /// </summary>
    public SqliteConnection? Connection(bool wait = true)
    {
        if (_connection is not null || _refused is not null)
        {
            return _connection;
        }

        try
        {
            _connection = OpenChecked(wait);
            return _connection;
        }
        catch (ForeignDatabaseException e)
        {
            _refused = e.Message;
            warnings.WriteLine($"warning: {e.Message}; it is left as it is and the profile on this device is used");
            return null;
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

    private SqliteConnection OpenChecked(bool wait = true)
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
            if (!wait)
            {
                Execute(connection, "SELECT count(*) FROM sqlite_master");
            }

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
            RequireDocumentsTable(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // A table of that name made by something else: its rows are not the game's documents, and writing there would fail.
    private void RequireDocumentsTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, pk FROM pragma_table_info('documents') ORDER BY cid";
        var columns = new List<(string Name, long Key)>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add((reader.GetString(0), reader.GetInt64(1)));
            }
        }

        (string, long)[] expected = [("body", 0), ("collection", 1), ("id", 2)];
        if (!columns.OrderBy(column => column.Name, StringComparer.Ordinal).SequenceEqual(expected))
        {
            var found = string.Join(", ", columns.Select(column => column.Key > 0 ? column.Name + " (key)" : column.Name));
            throw new ForeignDatabaseException(
                $"profile database {FilePath} has a documents table with the columns ({found}), " +
                "not (collection, id, body) keyed by collection and id");
        }
    }

    /// <summary>Whether the error is another connection's lock, which passes.</summary>
    public static bool IsBusy(Exception e) => e is SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked };

    /// <summary>Whether the error says the file cannot take writes now (read-only, full disk, failing storage), whatever is written.</summary>
    public static bool CannotWrite(Exception e) =>
        e is SqliteException { SqliteErrorCode: SqlitePermission or SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCannotOpen }
            or IOException or UnauthorizedAccessException;

    /// <summary>SQLite's own words for the error ("attempt to write a readonly database"), without the library's framing.</summary>
    public static string Reason(Exception e)
    {
        var message = e.Message;
        var start = message.IndexOf('\'');
        var end = message.LastIndexOf('\'');
        return e is SqliteException && end > start + 1 ? message[(start + 1)..end] : message;
    }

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
    /// <summary>
    /// Replaces the record's generated text in error messages: collection "a" with id "b" reads
    /// "a/b".
    /// </summary>
    public override string ToString() => $"{Collection}/{Id}";
}

/// <summary>A stored body that cannot be taken for a document: never treated as missing, never merged into.</summary>
internal sealed class UnreadableDocumentException(string message) : Exception(message);

/// <summary>A kept change whose fields are of other kinds than those the stored document holds.</summary>
internal sealed class MisfitChangeException(string message) : Exception(message);

/// <summary>A file that SQLite opens but whose documents table is not the game's.</summary>
internal sealed class ForeignDatabaseException(string message) : Exception(message);
