/*
 * Keeps key-value entries in a single SQLite table and moves them between the file and the
 * caller's dictionaries. Open creates the folder, opens the file, ensures the table exists and
 * loads the rows; if SQLite reports damage, it moves the files aside and tries once more with an
 * empty dictionary. Write applies a batch of changes to the connection that Open returned, as one
 * transaction. The class holds no state of its own, so the caller owns the connection, its
 * disposal and the ordering of writes.
 */
using Microsoft.Data.Sqlite;

namespace Marlo.Engine;

/// <summary>The SQLite side of <see cref="KeyValueStore"/>: opening, recovery from a damaged file, and writes.</summary>
internal static class KeyValueDatabase
{
    /// <summary>
    /// SQLite's primary result codes for a damaged file; just these two lead to the file being
    /// moved aside, while other errors leave it where it is.
    /// </summary>
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Opens (or creates) the file and reads every entry into <paramref name="values"/>; null when
    /// the file cannot be used at all.</summary>
    public static SqliteConnection? Open(string path, Dictionary<string, KeyValueEntry> values)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return OpenAndRead(path, values);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            Log.Error($"Key-value store: {path} is damaged ({e.Message}); it is moved aside and a new one started");
            // ReadAll adds rows one by one, so damage met halfway leaves earlier rows in the
            // dictionary; without this they would appear as values the new file doesn't hold.
            values.Clear();
            try
            {
                // The failed attempt has already disposed its connection, so the file is no longer
                // held open by it when it is moved.
                MoveAside(path);
                return OpenAndRead(path, values);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Key-value store: cannot start a new file at {path}: {again.Message}; values stay in memory only");
                return null;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Key-value store: cannot open {path}: {e.Message}; values stay in memory only");
            return null;
        }
    }

    public static void Write(SqliteConnection connection, bool deleteAll, Dictionary<string, KeyValueEntry?> changes)
    {
        // Disposing the transaction without a commit rolls it back, so an exception in any
        // statement below leaves the table as it was and the caller can retry the whole batch.
        using var transaction = connection.BeginTransaction();
        // The clear must run before the changes: entries set after a delete-all are in the same
        // batch and would be lost if it ran last.
        if (deleteAll)
        {
            using var clear = connection.CreateCommand();
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM entries";
            clear.ExecuteNonQuery();
        }

        // One command serves all the sets in the batch; the loop only changes its parameter
        // values.
        using var upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText =
            "INSERT INTO entries(key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value";
        var key = upsert.Parameters.Add("$key", SqliteType.Text);
        var kind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var intValue = upsert.Parameters.Add("$int", SqliteType.Integer);
        var realValue = upsert.Parameters.Add("$real", SqliteType.Real);
        var textValue = upsert.Parameters.Add("$text", SqliteType.Text);

        using var delete = connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM entries WHERE key = $key";
        var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var (name, change) in changes)
        {
            // A null change means the key was deleted; anything else is inserted or replaces the
            // row with that key.
            if (change is { } entry)
            {
                key.Value = name;
                kind.Value = (int)entry.Kind;
                // All three payload columns are written whatever the kind, so a key that changes
                // from text to integer 5 ends with int_value 5, real_value 0 and a null
                // text_value.
                intValue.Value = entry.Int;
                realValue.Value = entry.Float;
                textValue.Value = (object?)entry.Text ?? DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            else
            {
                deleteKey.Value = name;
                delete.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    /// <summary>
    /// Runs the store's whole path once on a throwaway database in memory: the database library's first use
    /// loads its assemblies and native library and sets up its provider, which a store opened in the first
    /// frames would otherwise do beside the first requests and screens.
    /// </summary>
    public static void WarmUp()
    {
        // An in-memory database lasts only as long as its connection, so the table and its row
        // vanish when this method returns.
        using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        Execute(connection,
            "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
            "int_value INTEGER, real_value REAL, text_value TEXT)");
        Write(connection, false, new Dictionary<string, KeyValueEntry?> { ["warm"] = new KeyValueEntry(KeyValueKind.Text, 0, 0, "warm") });
        ReadAll(connection, new Dictionary<string, KeyValueEntry>());
    }

    private static SqliteConnection OpenAndRead(string path, Dictionary<string, KeyValueEntry> values)
    {
        // No pooling: a closed store must release the file at once (tests delete it, a restart reopens it).
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // The journal mode is set before the table is created or read, so a file that is not a
            // database fails inside this try and reaches the recovery in Open.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
                "int_value INTEGER, real_value REAL, text_value TEXT)");
            ReadAll(connection, values);
            return connection;
        }
        catch
        {
            // The caller never receives the connection on failure, so it is closed here; the
            // rethrow keeps the error code that Open's filter checks.
            connection.Dispose();
            throw;
        }
    }

    private static void ReadAll(SqliteConnection connection, Dictionary<string, KeyValueEntry> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var kind = (KeyValueKind)reader.GetInt32(1);
            // A null payload column reads as 0 or an empty text. A kind number outside the enum
            // falls to the last case and is loaded as Text, so a newly added kind needs its own
            // case here.
            values[reader.GetString(0)] = kind switch
            {
                KeyValueKind.Int => new KeyValueEntry(kind, reader.IsDBNull(2) ? 0 : reader.GetInt64(2), 0, null),
                KeyValueKind.Float => new KeyValueEntry(kind, 0, reader.IsDBNull(3) ? 0 : reader.GetDouble(3), null),
                _ => new KeyValueEntry(KeyValueKind.Text, 0, 0, reader.IsDBNull(4) ? string.Empty : reader.GetString(4)),
            };
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // The damaged file and its journals are kept beside the new one for diagnosis instead of being deleted.
    private static void MoveAside(string path)
    {
        var suffix = ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        foreach (var extra in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(path + extra))
            {
                // The suffix goes before the journal ending, so "a.db-wal" becomes "a.db" + suffix
                // + "-wal", the name SQLite looks for beside the renamed database. Moving the
                // journals too keeps the new file from starting next to old ones.
                File.Move(path + extra, path + suffix + extra, overwrite: true);
            }
        }
    }
}
