using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Persistence;

/// <summary>The default store: an SQLite file holding <c>kv(key, value)</c>. At open the file is checked whole
/// before anything in it changes, and every row is read into memory; reads come from that map and writes land in it
/// at once, while a <see cref="StoreWriter"/> commits them off the frame. Nothing here throws in play:
/// <list type="bullet">
/// <item>a damaged file is moved aside exactly as it was found and a fresh store starts in its place;</item>
/// <item>a file the game may not read, or may not move aside, is left alone and the run plays without saving;</item>
/// <item>a sound file that cannot be written (a read-only file or folder) is read, and the run plays without
/// saving;</item>
/// <item>a write-ahead log beside the save that belongs to another save (each batch names the save's id, which
/// its header holds) is damage;</item>
/// <item>a rollback journal beside a save that keeps a write-ahead log belongs to no write of it and is set aside
/// before SQLite could roll it in.</item>
/// </list>
/// each said once in the log and on screen, and at exit the log says how many changes were not written.</summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IFramedStore, IDisposable
{
    private readonly ILog _log;
    private readonly Notices _notices;
    private readonly Dictionary<string, long> _values;
    // Keys changed while nothing is written, so the exit line can count them.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly IStoreTarget? _file;
    private readonly StoreWriter? _writer;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. <paramref name="time"/> names the copy of a
    /// damaged file that is moved aside and paces the writer; <paramref name="notices"/> gets what the player
    /// should read on screen.</summary>
    public SqliteKeyValueStore(string path, ILog log, TimeProvider time, Notices? notices = null)
        : this(path, log, time, notices, SaveRecovery.CheckReadable)
    {
    }

    /// <summary><paramref name="checkReadable"/> throws when the operating system refuses to let the game read the
    /// file (tests stand in for a refusal that root would never see).</summary>
    internal SqliteKeyValueStore(string path, ILog log, TimeProvider time, Notices? notices, Action<string> checkReadable)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _notices = notices ?? new Notices();
        var strayStays = SetStrayJournalAside(time);
        var found = SaveRecovery.Inspect(FilePath, checkReadable);
        ReportOddValues(found.OddValues);
        _values = found.Values;
        var (file, failing) = strayStays ? (null, false) : Open(found, time);
        if (file != null)
        {
            _file = file;
            _writer = new StoreWriter(file, time, OnWriteFailed, OnWriteRecovered, failing);
        }
    }

    public string FilePath { get; }

    /// <summary>False when this run's progress is not written anywhere.</summary>
    public bool IsSaving => _writer != null;

    /// <summary>Changes not yet written.</summary>
    public int PendingCount => _writer?.PendingCount ?? _unsaved.Count;

    /// <summary>Batches committed so far.</summary>
    public long Commits => _writer?.Commits ?? 0;

    public long GetLong(string key, long defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetLong(string key, long value)
    {
        if (!MemoryKeyValueStore.Change(_values, key, value))
        {
            // Unchanged: either already on disk or already pending.
            return;
        }
        if (_writer != null)
        {
            _writer.Set(key, value);
        }
        else
        {
            _unsaved.Add(key);
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Empties the map at once and the table in the next batch, before that batch's writes, so keys set
    /// after the erase survive it.</summary>
    public void DeleteAll()
    {
        if (_writer == null)
        {
            _unsaved.UnionWith(_values.Keys);
        }
        _values.Clear();
        _writer?.EraseAll();
    }

    public IReadOnlyList<KeyValuePair<string, long>> Entries() => MemoryKeyValueStore.KeyOrder(_values);

    /// <inheritdoc/>
    public void EndFrame() => _writer?.EndFrame();

    /// <inheritdoc/>
    public void BeginFrames() => _writer?.BeginFrames();

    /// <summary>Commits everything pending now and waits for it; false when that commit failed (the changes stay
    /// pending) or nothing is being saved.</summary>
    public bool Flush() => _writer?.Flush() ?? false;

    /// <summary>Commits what is pending, stops the writer and closes the file; the log says what was not written.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _writer?.Dispose();
        _file?.Dispose();
        var lost = PendingCount;
        if (lost > 0)
        {
            _log.Error(lost == 1
                ? $"store {FilePath}: 1 change of this run was not written"
                : $"store {FilePath}: {lost} changes of this run were not written");
        }
    }

    /// <summary>True when a stray journal stays beside the save: writing would roll it into the save, so nothing is.</summary>
    private bool SetStrayJournalAside(TimeProvider time)
    {
        var aside = SaveRecovery.MoveStrayJournal(FilePath, time, out var problem);
        if (aside != null)
        {
            _log.Error($"store {FilePath}: a -journal file beside it belongs to no write of this save (it keeps its changes in a write-ahead log); moved it to {aside}");
        }
        else if (problem.Length > 0)
        {
            _log.Error($"store {FilePath}: a -journal file beside it belongs to no write of this save and cannot be moved aside ({problem}); the save is read as it is and this run's progress will not be saved");
            _notices.Post("Progress is not being saved: a stray file beside the save cannot be moved. See the log.");
            return true;
        }
        return false;
    }

    /// <summary>Where this run's commits go, or null when nothing is saved; failing when the target cannot take
    /// them yet (a full disk, said here).</summary>
    private (IStoreTarget? File, bool Failing) Open(SaveInspection found, TimeProvider time)
    {
        switch (found.Finding)
        {
            case SaveFinding.Unusable:
                _log.Error($"store {FilePath} cannot be read ({found.Problem}); it is left as it is and this run's progress will not be saved");
                _notices.Post("The saved game cannot be read, so a new game starts and is not saved. See the log.");
                return (null, false);
            case SaveFinding.Damaged:
                var aside = SaveRecovery.MoveAside(FilePath, time, out var moveProblem);
                if (aside == null)
                {
                    _log.Error($"store {FilePath} cannot be read ({found.Problem}) nor moved aside ({moveProblem}); it is left as it is and this run's progress will not be saved");
                    _notices.Post("The saved game is damaged and cannot be set aside, so a new game starts and is not saved. See the log.");
                    return (null, false);
                }
                _log.Error($"store {FilePath} cannot be read ({found.Problem}); moved it to {aside} and started a fresh store");
                _notices.Post("The saved game was damaged. It was set aside and a new game has started. See the log.");
                break;
        }
        var durable = new Dictionary<string, long>(_values, StringComparer.Ordinal);
        var file = StoreFile.OpenForWriting(FilePath, _log, durable, out var problem);
        if (file != null)
        {
            return (file, false);
        }
        if (SaveRecovery.DiskIsFull(FilePath))
        {
            // The save plays from memory, and is opened for writing once a commit finds room.
            var read = found.Finding == SaveFinding.Sound ? "the save is read and left as it is" : "nothing is written yet";
            _log.Error($"store {FilePath}: the disk is full ({problem}); {read}, and this run's progress is saved once there is room again");
            _notices.Post("The disk is full: progress is not being saved until there is room. See the log.");
            return (new StoreFileWhenRoom(FilePath, _log, durable), true);
        }
        var what = found.Finding == SaveFinding.Sound ? "is read but cannot be written" : "cannot be created";
        _log.Error($"store {FilePath} {what} ({problem}); this run's progress will not be saved");
        _notices.Post("Progress is not being saved: the save folder or file cannot be written. See the log.");
        return (null, false);
    }

    private void ReportOddValues(List<string> odd)
    {
        foreach (var entry in odd)
        {
            _log.Error($"store {FilePath}: key {entry} does not hold a whole number; it reads as absent");
        }
        if (odd.Count > 0)
        {
            _notices.Post("A saved value could not be read and starts afresh. See the log.");
        }
    }

    private void OnWriteFailed(Exception e)
    {
        // Once per failing spell: a full disk would otherwise print a line every tenth of a second.
        _log.Error($"store {FilePath}: saving failed ({e.Message}); the changes are kept and tried again");
        _notices.Post("Progress is not being saved: writing the save failed. See the log.");
    }

    private void OnWriteRecovered()
    {
        _log.Write($"store {FilePath}: saved again");
        _notices.Post("Progress is being saved again.");
    }
}
