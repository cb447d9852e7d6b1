using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Shopkeeper.Engine;

/// <summary>The default store: an SQLite file holding <c>kv(key, value)</c>. Every row is read into memory when the
/// store opens; reads come from that map, writes land in it at once and are remembered until <see cref="Commit"/>
/// writes them all in one transaction. A file that cannot be read is moved aside (see
/// <see cref="StoreFile.MoveAside"/>) and a fresh store starts in its place; nothing here throws in play.</summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private StoreFile? _file;
    private bool _eraseAll;
    private bool _failing;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. <paramref name="time"/> names the copy of a
    /// corrupt file that is moved aside.</summary>
    public SqliteKeyValueStore(string path, ILog log, TimeProvider time)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _time = time;
        _file = OpenOrRecover(_values);
    }

    public string FilePath { get; }

    /// <summary>False when no file could be opened or created: progress is then kept for this run only.</summary>
    public bool IsPersistent => _file != null;

    /// <summary>Keys written or erased since the last successful commit.</summary>
    public int PendingCount => _dirty.Count + (_eraseAll ? 1 : 0);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && slot == value)
        {
            // Unchanged: either already on disk or already pending.
            return;
        }
        slot = value;
        _dirty.Add(key);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Empties the map at once and the table at the next commit, before that commit's writes, so keys set
    /// after the erase in the same frame survive it.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        _dirty.Clear();
        _eraseAll = true;
    }

    public IReadOnlyList<KeyValuePair<string, int>> Entries() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>Writes every pending key in one transaction. On failure (disk full, file locked) the failure is
    /// logged and the keys stay pending, so the next commit tries again.</summary>
    public void Commit()
    {
        if (_disposed || (_dirty.Count == 0 && !_eraseAll))
        {
            return;
        }
        if (_file != null && !File.Exists(FilePath))
        {
            ReplaceVanishedFile();
        }
        if (_file == null)
        {
            _dirty.Clear();
            _eraseAll = false;
            return;
        }
        try
        {
            _file.Write(_eraseAll, _dirty, _values);
            _dirty.Clear();
            _eraseAll = false;
            if (_failing)
            {
                _failing = false;
                _log.Write($"store {FilePath}: saved again");
            }
        }
        catch (SqliteException e)
        {
            if (!_failing)
            {
                // Once per failing spell: a full disk would otherwise print a line every frame.
                _failing = true;
                _log.Error($"store {FilePath}: saving failed ({e.Message}); {PendingCount} changes are kept and retried at the next commit");
            }
        }
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Commit();
        _disposed = true;
        _file?.Dispose();
        _file = null;
    }

    private StoreFile? OpenOrRecover(Dictionary<string, int> into)
    {
        var (file, problem) = StoreFile.TryOpen(FilePath, into);
        if (file != null)
        {
            return file;
        }
        if (StoreFile.Exists(FilePath))
        {
            var aside = StoreFile.MoveAside(FilePath, _time, out var moveProblem);
            if (aside == null)
            {
                _log.Error($"store {FilePath} cannot be read ({problem}) nor moved aside ({moveProblem}); progress of this run will not be saved");
                return null;
            }
            _log.Error($"store {FilePath} cannot be read ({problem}); moved it to {aside} and started a fresh store");
        }
        into.Clear();
        (file, problem) = StoreFile.TryOpen(FilePath, into);
        if (file == null)
        {
            _log.Error($"store {FilePath} cannot be created ({problem}); progress of this run will not be saved");
        }
        return file;
    }

    private void ReplaceVanishedFile()
    {
        _file!.Dispose();
        _log.Error($"store {FilePath} vanished; writing every key to a fresh file");
        _file = OpenOrRecover(new Dictionary<string, int>());
        foreach (var key in _values.Keys)
        {
            _dirty.Add(key);
        }
    }
}
