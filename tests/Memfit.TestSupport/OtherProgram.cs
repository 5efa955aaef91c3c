using Microsoft.Data.Sqlite;

namespace Memfit.TestSupport;

/// <summary>Another program holding the profile database's file in an open transaction, as the sqlite3 shell leaves one.</summary>
public static class OtherProgram
{
    /// <summary>A read in a transaction left open: reads go on, writes wait.</summary>
    public static SqliteConnection Reading(string databasePath) => Hold(databasePath, "BEGIN; SELECT count(*) FROM documents");

    /// <summary>An exclusive transaction with one insert left open: reads and writes wait.</summary>
    public static SqliteConnection Writing(string databasePath) =>
        Hold(databasePath, "BEGIN EXCLUSIVE; INSERT INTO documents VALUES ('other', 'lock', '{}')");

    private static SqliteConnection Hold(string databasePath, string sql)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteScalar();
        return connection;
    }
}
