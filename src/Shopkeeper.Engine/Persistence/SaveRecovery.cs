using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Shopkeeper.Engine.Persistence;

/// <summary>What was found at the store's path before anything was changed.</summary>
internal enum SaveFinding
{
    /// <summary>No file: a first start.</summary>
    Absent,

    /// <summary>A sound save, read whole.</summary>
    Sound,

    /// <summary>Not a save the game can trust (not a database, a failed integrity check, a row without key or
    /// value): to be moved aside.</summary>
    Damaged,

    /// <summary>The game may not read it, or its table is not one the game can read: left alone.</summary>
    Unusable,
}

/// <summary>The result of looking at a save: what it is, why, the values read and the keys whose value is not a
/// whole number (read as absent).</summary>
internal sealed record SaveInspection(SaveFinding Finding, string Problem, Dictionary<string, long> Values, List<string> OddValues);

/// <summary>A look at the save that changes nothing, and what is done with one that cannot be trusted: moving a
/// damaged save aside with its companions, a stray journal out of SQLite's way. The writing connection is
/// <see cref="StoreFile"/>'s.</summary>
internal static class SaveRecovery
{
    /// <summary>Files SQLite keeps beside the database; they travel with it when it is moved aside, because a stale
    /// write-ahead log left next to a fresh database would be replayed into it.</summary>
    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    // Where SQLite keeps the format's write version and the application id in the file's first page.
    private const int HeaderWriteVersion = 18;
    private const int HeaderApplicationId = 68;
    private const int HeaderLength = 100;

    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>Looks at the save at <paramref name="path"/> through a read-only connection: nothing on disk changes,
    /// so a damaged save can still be moved aside exactly as it was found.</summary>
    public static SaveInspection Inspect(string path, Action<string> checkReadable)
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        var odd = new List<string>();
        SaveInspection Found(SaveFinding finding, string problem) => new(finding, problem, finding == SaveFinding.Sound ? values : new(StringComparer.Ordinal), odd);
        if (Directory.Exists(path))
        {
            return Found(SaveFinding.Damaged, "a folder stands where the save belongs");
        }
        if (!File.Exists(path))
        {
            return Found(SaveFinding.Absent, "");
        }
        try
        {
            // The operating system's answer first: SQLite reports a file it may not read as one it cannot open.
            checkReadable(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Found(SaveFinding.Unusable, e.Message);
        }
        var header = Header(path);
        try
        {
            return Read(path, header, readOnly: true, values, odd, Found);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCantOpen or SqliteReadOnly)
        {
            // SQLite cannot read the save where it lies without writing beside it: a folder the game may not write
            // (no room for the files a logged save is read with), or a journal to roll back. A private copy of the
            // save and its companions reads exactly what SQLite would, and the save itself stays as it was.
            try
            {
                return ReadCopy(path, header, values, odd, Found);
            }
            catch (SqliteException again)
            {
                return Classify(again, Found);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return Found(SaveFinding.Unusable, $"{e.Message}; a copy to read cannot be made: {again.Message}");
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteIoError or SqliteFull && DiskIsFull(path))
        {
            // No room for the files SQLite reads a logged save with. A save with no log or journal to apply is read
            // as it lies, touching nothing; one with either, from a private copy elsewhere.
            try
            {
                return HasPendingLog(path) ? ReadCopy(path, header, values, odd, Found) : Read(path, header, readOnly: true, values, odd, Found, asItLies: true);
            }
            catch (SqliteException again)
            {
                return Classify(again, Found);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return Found(SaveFinding.Unusable, $"the disk is full ({e.Message}); a copy to read cannot be made: {again.Message}");
            }
        }
        catch (SqliteException e)
        {
            return Classify(e, Found);
        }
    }

    /// <summary>Whether the disk that holds <paramref name="path"/> has no room left to write (less than a few
    /// pages: a save's commit needs that much).</summary>
    public static bool DiskIsFull(string path)
    {
        try
        {
            return new DriveInfo(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!).AvailableFreeSpace < FullBelow;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private const long FullBelow = 64 * 1024;

    /// <summary>A write-ahead log or a rollback journal with something in it lies beside the save.</summary>
    private static bool HasPendingLog(string path) =>
        new[] { "-wal", "-journal" }.Any(suffix => new FileInfo(path + suffix) is { Exists: true, Length: > 0 });

    /// <summary>The first bytes of the file as they lie on disk, before any log beside it is applied; empty when
    /// the file is shorter or cannot be read.</summary>
    internal static byte[] Header(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[HeaderLength];
            return file.ReadAtLeast(bytes, HeaderLength, throwOnEndOfStream: false) == HeaderLength ? bytes : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The save's id in its header on disk (0: none yet, an earlier version's save).</summary>
    internal static long HeaderSaveId(byte[] header) =>
        header.Length == HeaderLength ? BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(HeaderApplicationId)) : 0;

    /// <summary>The file keeps its changes in a write-ahead log: a rollback journal beside it belongs to no write of
    /// its own.</summary>
    public static bool IsLogged(string path) => Header(path) is { Length: HeaderLength } h && h[HeaderWriteVersion] == 2;

    /// <summary>Reads a copy of the save, its write-ahead log and (for a save without one) its journal in a private
    /// folder, so SQLite may recover what it needs to in the copy.</summary>
    private static SaveInspection ReadCopy(string path, byte[] header, Dictionary<string, long> values, List<string> odd,
        Func<SaveFinding, string, SaveInspection> found)
    {
        var folder = Directory.CreateTempSubdirectory("shopkeeper-save-").FullName;
        try
        {
            var copy = System.IO.Path.Combine(folder, DataDirectory.StoreFileName);
            File.Copy(path, copy);
            var logged = header.Length == HeaderLength && header[HeaderWriteVersion] == 2;
            foreach (var suffix in logged ? ["-wal"] : new[] { "-wal", "-journal" })
            {
                if (File.Exists(path + suffix))
                {
                    File.Copy(path + suffix, copy + suffix);
                }
            }
            return Read(copy, header, readOnly: false, values, odd, found);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A copy left in the temporary folder is the system's to clear.
            }
        }
    }

    /// <summary>Throws when the file may not be read.</summary>
    public static void CheckReadable(string path)
    {
        using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
        }
    }

    private static SaveInspection Classify(SqliteException e, Func<SaveFinding, string, SaveInspection> found) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
            ? found(SaveFinding.Damaged, e.Message)
            : found(SaveFinding.Unusable, e.Message);

    /// <summary>Reads the save; <paramref name="asItLies"/> tells SQLite the file cannot change, so it makes no file
    /// beside it and takes no lock (only for a save with no log or journal to apply).</summary>
    private static SaveInspection Read(string path, byte[] header, bool readOnly, Dictionary<string, long> values, List<string> odd,
        Func<SaveFinding, string, SaveInspection> found, bool asItLies = false)
    {
        values.Clear();
        odd.Clear();
        var source = asItLies ? "file:" + Uri.EscapeDataString(path) + "?immutable=1" : path;
        // A short busy timeout, as for writing: a save another program holds is said at once, not after half a minute.
        var options = new SqliteConnectionStringBuilder { DataSource = source, Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 };
        using var connection = new SqliteConnection(options.ToString());
        connection.Open();
        // The full check: a quick one passes a broken index, and the game would then write a key twice.
        var check = Lines(connection, "PRAGMA integrity_check");
        if (check is not ["ok"])
        {
            return found(SaveFinding.Damaged, "integrity check says: " + string.Join("; ", check.Take(3)));
        }
        if (StoreFile.Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv'") is 0L)
        {
            // An empty file, or a database without the game's table: nothing saved yet.
            return found(SaveFinding.Sound, "");
        }
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(value) FROM kv";
        SqliteDataReader reader;
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            return found(SaveFinding.Unusable, "its table has another shape (" + e.Message + ")");
        }
        using (reader)
        {
            while (reader.Read())
            {
                if (reader.IsDBNull(0))
                {
                    return found(SaveFinding.Damaged, "a row has no key");
                }
                var key = reader.GetValue(0).ToString() ?? "";
                switch (reader.GetString(2))
                {
                    case "integer":
                        values[key] = reader.GetInt64(1);
                        break;
                    case "null":
                        return found(SaveFinding.Damaged, $"key {key} has no value");
                    case "real" when reader.GetDouble(1) is var d && d == Math.Floor(d) && d >= long.MinValue && d < long.MaxValue:
                        values[key] = (long)d;
                        break;
                    // A value column declared TEXT keeps the game's numbers as their digits: read them back exactly.
                    case "text" when WholeNumber(reader.GetString(1)) is { } n:
                        values[key] = n;
                        break;
                    default:
                        odd.Add($"{key} ({reader.GetString(2)} {Describe(reader.GetValue(1))})");
                        break;
                }
            }
        }
        // The last batch's id against the header's, as the file on disk holds it: a log from another save, applied
        // over this one, names the other save.
        var own = HeaderSaveId(header);
        if (values.Remove(StoreFile.SaveIdKey, out var logged) && own != 0 && logged != own)
        {
            return found(SaveFinding.Damaged, string.Create(CultureInfo.InvariantCulture,
                $"its write-ahead log is another save's: its last batch names save {logged}, the file is save {own}"));
        }
        return found(SaveFinding.Sound, "");
    }

    /// <summary>The number whose decimal digits are exactly <paramref name="text"/> (as SQLite writes an integer into
    /// a TEXT column), else null.</summary>
    private static long? WholeNumber(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
        && n.ToString(CultureInfo.InvariantCulture) == text
            ? n
            : null;

    private static string Describe(object value) => value switch
    {
        byte[] b => $"of {b.Length} bytes",
        string s => "\"" + (s.Length > 20 ? s[..20] + "…" : s) + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>Renames the file at <paramref name="path"/> (and the files SQLite keeps beside it) to
    /// <c>path.corrupt-yyyyMMddTHHmmssZ</c> in the same folder (with "-2", "-3"… when that name is taken) and
    /// returns the new path, or null with the reason.</summary>
    public static string? MoveAside(string path, TimeProvider time, out string problem)
    {
        var target = AsideName(path, "corrupt", time);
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

    /// <summary>A rollback journal beside a save that keeps its changes in a write-ahead log belongs to no write of
    /// that save (one copied in, or left by another program): SQLite would roll it back into the save at the next
    /// open for writing. It is renamed to <c>path-journal.stray-yyyyMMddTHHmmssZ</c>, kept whole; returns the new
    /// name, or null (with the reason when there was one to move and it could not be).</summary>
    public static string? MoveStrayJournal(string path, TimeProvider time, out string problem)
    {
        problem = "";
        var journal = path + "-journal";
        try
        {
            if (!File.Exists(journal) || new FileInfo(journal).Length == 0 || !IsLogged(path))
            {
                return null;
            }
            var target = AsideName(journal, "stray", time);
            File.Move(journal, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary><c>path.what-yyyyMMddTHHmmssZ</c>, with "-2", "-3"… when that name is taken.</summary>
    private static string AsideName(string path, string what, TimeProvider time)
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.{what}-{stamp}";
        for (var n = 2; Exists(target); n++)
        {
            target = $"{path}.{what}-{stamp}-{n}";
        }
        return target;
    }

    private static List<string> Lines(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
        {
            lines.Add(reader.GetValue(0).ToString() ?? "");
        }
        return lines;
    }
}
