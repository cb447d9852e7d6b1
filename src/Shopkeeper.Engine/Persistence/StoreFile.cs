using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Shopkeeper.Engine;

/// <summary>The open SQLite file behind <see cref="SqliteKeyValueStore"/>: its connection and the prepared statements
/// every commit reuses.</summary>
internal sealed class StoreFile : IDisposable
{
    /// <summary>Files SQLite keeps beside the database; they travel with it when it is moved aside, because a stale
    /// write-ahead log left next to a fresh database would be replayed into it.</summary>
    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _value;
    private readonly SqliteCommand _erase;

    private StoreFile(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO kv(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
        _erase = connection.CreateCommand();
        _erase.CommandText = "DELETE FROM kv";
        _erase.Prepare();
    }

    /// <summary>Opens the database at <paramref name="path"/>, checks it and reads every row into
    /// <paramref name="into"/>; on failure returns null and what went wrong.</summary>
    public static (StoreFile? File, string Problem) TryOpen(string path, Dictionary<string, int> into)
    {
        SqliteConnection? connection = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            // No pooling: a closed store really lets go of its file, so the file can be moved aside.
            // A short busy timeout: a locked file fails this commit and the next frame retries, instead of freezing.
            var options = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 };
            connection = new SqliteConnection(options.ToString());
            connection.Open();
            // Write-ahead log with normal sync: a commit every frame costs no fsync, and survives a crash of the game.
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            var check = Execute(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                connection.Dispose();
                return (null, "integrity check says: " + check);
            }
            Execute(connection, "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)");
            ReadAll(connection, into);
            return (new StoreFile(connection), "");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            return (null, e.Message);
        }
    }

    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>Renames the file at <paramref name="path"/> to <c>path.corrupt-yyyyMMddTHHmmssZ</c> in the same folder
    /// (with "-2", "-3"… when that name is taken) and returns the new path, or null with the reason.</summary>
    public static string? MoveAside(string path, TimeProvider time, out string problem)
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }
            foreach (var suffix in Companions)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix);
                }
            }
            problem = "";
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>One transaction: the erase (when asked), then an upsert of every key in <paramref name="keys"/>.
    /// Throws <see cref="SqliteException"/> with nothing written when any part fails.</summary>
    public void Write(bool eraseAll, HashSet<string> keys, Dictionary<string, int> values)
    {
        using var transaction = _connection.BeginTransaction();
        if (eraseAll)
        {
            _erase.Transaction = transaction;
            _erase.ExecuteNonQuery();
        }
        _upsert.Transaction = transaction;
        foreach (var key in keys)
        {
            _key.Value = key;
            _value.Value = values[key];
            _upsert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _erase.Dispose();
        _connection.Dispose();
    }

    private static object? Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void ReadAll(SqliteConnection connection, Dictionary<string, int> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // A value edited out of range by hand is kept as near as an int can hold it.
            into[reader.GetString(0)] = (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue);
        }
    }
}
