using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Memfit.Platform.Services;

/// <summary>
/// The desktop stand-in for the hosted document database: one SQLite file in the data folder.
/// Every write is a transaction; collection names and document ids are only ever query parameters.
/// The work is done in the call, the answer arrives through the main-thread queue.
/// A file that is not a usable database is moved aside (kept) and a new one is started with a warning.
/// </summary>
public sealed class SqliteCloudDocumentDatabase : ICloudDocumentDatabase, IDisposable
{
    public const string FileName = "cloud.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly MainThreadQueue? _queue;
    private readonly TextWriter _warnings;
    private SqliteConnection? _connection;

    public SqliteCloudDocumentDatabase(string filePath, MainThreadQueue? queue = null, TextWriter? warnings = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _queue = queue;
        _warnings = warnings ?? Console.Error;
    }

    public string FilePath { get; }

    /// <summary>Where an unusable database file was moved, if one was found.</summary>
    public string? MovedAsidePath { get; private set; }

    public static SqliteCloudDocumentDatabase InFolder(string dataFolder, MainThreadQueue? queue = null) =>
        new(Path.Combine(dataFolder, FileName), queue);

    /// <summary>Opens the database once, recovering from a broken file; false when it cannot be used.</summary>
    public bool TryOpen()
    {
        if (_connection is not null)
        {
            return true;
        }

        try
        {
            _connection = OpenChecked();
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            MovedAsidePath = AtomicFile.MoveAside(FilePath);
            if (MovedAsidePath is null)
            {
                _warnings.WriteLine($"warning: profile database {FilePath} is unreadable and could not be moved aside");
                return false;
            }

            _warnings.WriteLine(
                $"warning: profile database {FilePath} is unreadable ({e.Message}); kept as {MovedAsidePath}, " +
                "starting a new one");
            MoveAsideCompanion("-journal");
            MoveAsideCompanion("-wal");
            MoveAsideCompanion("-shm");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: profile database {FilePath} could not be opened: {e.Message}");
            return false;
        }

        try
        {
            _connection = OpenChecked();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: profile database {FilePath} could not be created: {e.Message}");
            return false;
        }
    }

    public Task<CloudDocumentSnapshot> GetDocumentAsync(string collection, string documentId)
    {
        ArgumentException.ThrowIfNullOrEmpty(collection);
        ArgumentException.ThrowIfNullOrEmpty(documentId);
        try
        {
            var connection = RequireOpen();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT body FROM documents WHERE collection = $collection AND id = $id";
            command.Parameters.AddWithValue("$collection", collection);
            command.Parameters.AddWithValue("$id", documentId);
            var body = command.ExecuteScalar() as string;
            var fields = body is null ? null : CloudDocumentJson.Parse(body);
            return MainThreadResult.Deliver(new CloudDocumentSnapshot(collection, documentId, fields), _queue);
        }
        catch (Exception e) when (e is SqliteException or JsonException or CloudDatabaseException)
        {
            return MainThreadResult.Fail<CloudDocumentSnapshot>(Wrap("read", collection, documentId, e), _queue);
        }
    }

    public Task SetDocumentAsync(string collection, string documentId, object data, SetMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(collection);
        ArgumentException.ThrowIfNullOrEmpty(documentId);
        var written = CloudDocumentJson.ToFields(data);
        try
        {
            var connection = RequireOpen();
            using var transaction = connection.BeginTransaction();
            var stored = mode == SetMode.MergeAll ? ReadBody(connection, transaction, collection, documentId) : null;
            var result = CloudDocumentJson.Apply(stored, written, mode);
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText =
                    "INSERT INTO documents (collection, id, body) VALUES ($collection, $id, $body) " +
                    "ON CONFLICT (collection, id) DO UPDATE SET body = excluded.body";
                command.Parameters.AddWithValue("$collection", collection);
                command.Parameters.AddWithValue("$id", documentId);
                command.Parameters.AddWithValue("$body", CloudDocumentJson.Serialize(result));
                command.ExecuteNonQuery();
            }

            transaction.Commit();
            return MainThreadResult.Deliver(true, _queue);
        }
        catch (Exception e) when (e is SqliteException or JsonException or CloudDatabaseException)
        {
            return MainThreadResult.Fail<bool>(Wrap("write", collection, documentId, e), _queue);
        }
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private static System.Text.Json.Nodes.JsonObject? ReadBody(
        SqliteConnection connection, SqliteTransaction transaction, string collection, string documentId)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT body FROM documents WHERE collection = $collection AND id = $id";
        command.Parameters.AddWithValue("$collection", collection);
        command.Parameters.AddWithValue("$id", documentId);
        return command.ExecuteScalar() is string body ? CloudDocumentJson.Parse(body) : null;
    }

    private SqliteConnection RequireOpen() =>
        TryOpen() && _connection is not null
            ? _connection
            : throw new CloudDatabaseException($"profile database {FilePath} is not available");

    private SqliteConnection OpenChecked()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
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

    private void MoveAsideCompanion(string suffix)
    {
        if (File.Exists(FilePath + suffix))
        {
            AtomicFile.MoveAside(FilePath + suffix);
        }
    }

    private CloudDatabaseException Wrap(string operation, string collection, string documentId, Exception e) =>
        e as CloudDatabaseException
        ?? new CloudDatabaseException($"{operation} of {collection}/{documentId} failed: {e.Message}", e);
}

/// <summary>The desktop availability check: the services are available when the profile database opens.</summary>
public sealed class LocalCloudServices(SqliteCloudDocumentDatabase database, MainThreadQueue? queue = null) : ICloudServices
{
    public Task<CloudAvailability> CheckAvailabilityAsync() =>
        MainThreadResult.Deliver(database.TryOpen() ? CloudAvailability.Available : CloudAvailability.Unavailable, queue);
}
