using System.Globalization;
using Microsoft.Data.Sqlite;
using Shopkeeper.Engine.Diagnostics;

namespace Shopkeeper.Engine.Persistence;

/// <summary>The SQLite file behind <see cref="SqliteKeyValueStore"/> as it is written: the writing connection with the
/// statements every commit reuses, and the file made again when it is deleted under the game. Looking at a save and
/// recovering from a damaged one is <see cref="SaveRecovery"/>'s.</summary>
internal sealed class StoreFile : IStoreTarget
{
    /// <summary>The key each batch writes the save's id under, beside the id in the file's header; the game never
    /// sees it. A write-ahead log whose last batch names another id is another save's.</summary>
    public const string SaveIdKey = "StoreSaveId";

    private readonly string _path;
    private readonly ILog _log;
    // What the file holds, so a file deleted under the running game is written again whole.
    private readonly Dictionary<string, long> _durable;
    private readonly long _saveId;
    private SqliteConnection _connection;
    private SqliteCommand _upsert = null!;
    private SqliteParameter _key = null!;
    private SqliteParameter _value = null!;
    private SqliteCommand _erase = null!;

    private StoreFile(string path, ILog log, SqliteConnection connection, Dictionary<string, long> durable, long saveId)
    {
        _path = path;
        _log = log;
        _durable = durable;
        _saveId = saveId;
        _connection = connection;
        Prepare();
    }

    /// <summary>Opens the file for writing (creating it when absent) and proves that a write would succeed, then
    /// rolls the proof back; on failure returns null and why. <paramref name="durable"/> is what the file holds.</summary>
    public static StoreFile? OpenForWriting(string path, ILog log, Dictionary<string, long> durable, out string problem, long knownSaveId = 0)
    {
        SqliteConnection? connection = null;
        try
        {
            // No pooling: a closed store really lets go of its file. A short busy timeout: a locked file fails this
            // batch and the next one tries again, instead of holding the writer.
            var options = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 };
            connection = new SqliteConnection(options.ToString());
            connection.Open();
            Scalar(connection, "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)");
            if (Scalar(connection, "SELECT type FROM pragma_table_info('kv') WHERE name = 'value'") is string declared && RoundsWholeNumbers(declared))
            {
                // Such a column would round amounts past 2^53 as they are written.
                connection.Dispose();
                problem = $"its value column is declared {declared}, which rounds large whole numbers";
                return null;
            }
            // The proof comes before the journal mode changes, so a file that cannot be written is left exactly as
            // it was found.
            using (var proof = connection.BeginTransaction())
            {
                using var command = connection.CreateCommand();
                command.Transaction = proof;
                command.CommandText = "INSERT INTO kv(key, value) VALUES ('', 0) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
                command.ExecuteNonQuery();
                proof.Rollback();
            }
            // The save's id before the log: a new file gets it straight into its header.
            var saveId = (long)Scalar(connection, "PRAGMA application_id")!;
            if (saveId == 0)
            {
                // Not the game's random numbers: an id only tells this save from every other. A file made again
                // under the running game keeps the id its batches write.
                saveId = knownSaveId != 0 ? knownSaveId : NewSaveId();
                Scalar(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA application_id = {saveId}"));
            }
            // Write-ahead log with normal sync: a commit costs no fsync and survives a crash of the game.
            Scalar(connection, "PRAGMA journal_mode=WAL");
            Scalar(connection, "PRAGMA synchronous=NORMAL");
            if (SaveRecovery.HeaderSaveId(SaveRecovery.Header(path)) != saveId)
            {
                // Into the file itself at once, where a log from elsewhere cannot change how it reads.
                Scalar(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            problem = "";
            return new StoreFile(path, log, connection, durable, saveId);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A new save's id, from 1 to int.MaxValue - 1. A new Guid's random bytes come from the system's own
    /// source without OpenSSL, which a player's machine may not have: the cryptographic generator would need it for
    /// nothing an id asks of it.</summary>
    internal static int NewSaveId() =>
        (int)(BitConverter.ToUInt32(Guid.NewGuid().ToByteArray(), 0) % (int.MaxValue - 1)) + 1;

    /// <summary>SQLite's affinity rules: a declared type with INT is whole numbers, with CHAR, CLOB or TEXT text (kept
    /// exactly), with BLOB or none as written; REAL, FLOA or DOUB stores them as floating point.</summary>
    private static bool RoundsWholeNumbers(string declared)
    {
        var t = declared.ToUpperInvariant();
        if (t.Contains("INT", StringComparison.Ordinal) || t.Contains("CHAR", StringComparison.Ordinal)
            || t.Contains("CLOB", StringComparison.Ordinal) || t.Contains("TEXT", StringComparison.Ordinal)
            || t.Contains("BLOB", StringComparison.Ordinal))
        {
            return false;
        }
        return t.Contains("REAL", StringComparison.Ordinal) || t.Contains("FLOA", StringComparison.Ordinal) || t.Contains("DOUB", StringComparison.Ordinal);
    }

    /// <summary>One transaction: the erase (when asked), then an upsert of every key of the batch. Throws with
    /// nothing written when any part fails.</summary>
    public void Write(StoreBatch batch)
    {
        if (!File.Exists(_path))
        {
            Recreate();
        }
        using (var transaction = _connection.BeginTransaction())
        {
            if (batch.EraseAll)
            {
                _erase.Transaction = transaction;
                _erase.ExecuteNonQuery();
            }
            _upsert.Transaction = transaction;
            foreach (var (key, value) in batch.Values)
            {
                _key.Value = key;
                _value.Value = value;
                _upsert.ExecuteNonQuery();
            }
            _key.Value = SaveIdKey;
            _value.Value = _saveId;
            _upsert.ExecuteNonQuery();
            transaction.Commit();
        }
        if (batch.EraseAll)
        {
            _durable.Clear();
        }
        foreach (var (key, value) in batch.Values)
        {
            _durable[key] = value;
        }
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _erase.Dispose();
        _connection.Dispose();
    }

    /// <summary>The file was deleted under the running game: a fresh one gets every key it held.</summary>
    private void Recreate()
    {
        _log.Error($"store {_path} vanished; writing every key to a fresh file");
        Dispose();
        var fresh = OpenForWriting(_path, _log, new Dictionary<string, long>(), out var problem, _saveId)
            ?? throw new IOException($"{_path} cannot be made again: {problem}");
        // Take over the new connection and write what the old file held.
        _connection = fresh._connection;
        fresh._upsert.Dispose();
        fresh._erase.Dispose();
        Prepare();
        var all = new StoreBatch();
        foreach (var (key, value) in _durable)
        {
            all.Values[key] = value;
        }
        _durable.Clear();
        Write(all);
    }

    private void Prepare()
    {
        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO kv(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
        _erase = _connection.CreateCommand();
        _erase.CommandText = "DELETE FROM kv";
        _erase.Prepare();
    }

    internal static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

/// <summary>The save on a disk that was full when the game started: nothing is opened for writing (the save stays
/// exactly as it was found) until a commit finds room, and each batch until then fails and is kept, as any failed
/// commit is.</summary>
internal sealed class StoreFileWhenRoom(string path, ILog log, Dictionary<string, long> durable) : IStoreTarget
{
    private StoreFile? _file;

    public void Write(StoreBatch batch)
    {
        _file ??= StoreFile.OpenForWriting(path, log, durable, out var problem) ?? throw new IOException(problem);
        _file.Write(batch);
    }

    public void Dispose() => _file?.Dispose();
}

/// <summary>What the store's writer commits to and the store closes at the end.</summary>
internal interface IStoreTarget : IBatchTarget, IDisposable;
