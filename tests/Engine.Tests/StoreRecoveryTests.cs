/*
 * Checks what becomes of a save that is damaged, partly unreadable or impossible to write, and
 * what the player and the log are told. A test builds the bad state with Damage, WriteSound or
 * plain SQL, takes a snapshot, opens the store and compares the folder with that snapshot. Damage
 * that can be moved goes aside and a fresh store saves on; where moving, reading or writing is
 * impossible, the files stay as found and IsSaving is false. The snapshot has to come after the
 * preparation and before the store opens, and a folder is made read-only only once its files are
 * in place.
 */
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Engine.Tests;

/// <summary>Saves the game finds damaged, unreadable or unwritable. The permission cases also run as an unprivileged
/// user (test.sh runs this category as uid 65534 where it can), since root may write a read-only folder.</summary>
[Trait("Category", "Permissions")]
public sealed class StoreRecoveryTests : IDisposable
{
    /// <summary>
    /// Must match StoreTestFolder.Now, the fixed clock from which the store forms the names of
    /// moved files.
    /// </summary>
    private const string Stamp = "20261223T021500Z";
    private const string Save = "store.db";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the cases of a theory do not share a
    /// folder.
    /// </summary>
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File(Save);

    [Theory]
    [InlineData("random bytes", false)]
    [InlineData("truncated", false)]
    [InlineData("truncated", true)]
    [InlineData("a folder", false)]
    [InlineData("a row without a key", false)]
    [InlineData("a key without a value", false)]
    [InlineData("a key without a value, in the log", false)]
    [InlineData("a broken index", false)]
    public void ADamagedSaveIsMovedAsideExactlyAsFoundAndAFreshStoreStarts(string damage, bool asideNameTaken)
    {
        Damage(damage);
        // For the folder case this is empty, because GetFiles does not list directories; the
        // existence check further down covers that case.
        var found = _folder.Snapshot();
        var aside = $"{SavePath}.corrupt-{Stamp}";
        // With the first name occupied, the store has to pick the next free one, ending in -2, and
        // not overwrite the earlier copy.
        if (asideNameTaken)
        {
            File.WriteAllText(aside, "an earlier copy");
            aside += "-2";
        }

        using (var store = _folder.Open(Save))
        {
            Assert.Empty(store.Entries());
            Assert.True(store.IsSaving);
            // Read back after reopening, which proves that the fresh store really saves under the
            // old name.
            store.SetInt("Money", 5);
        }

        var line = Assert.Single(_folder.Log.Lines);
        Assert.StartsWith($"store {SavePath} cannot be read (", line);
        Assert.EndsWith($"moved it to {aside} and started a fresh store", line);
        Assert.Equal(["The saved game was damaged. It was set aside and a new game has started. See the log."], _folder.Shown());
        // The -shm file is left out because SQLite may rewrite that index of the log merely by
        // reading the save.
        foreach (var (name, bytes) in found.Where(f => f.Key.StartsWith(Save, StringComparison.Ordinal) && !f.Key.EndsWith("-shm", StringComparison.Ordinal)))
        {
            // The slice keeps what follows the save's name: "store.db-wal" gives "-wal", and
            // "store.db" gives nothing, so the save is compared with the aside name itself.
            Assert.Equal(bytes, File.ReadAllBytes(aside + name[Save.Length..]));
        }
        Assert.True(File.Exists(aside) || Directory.Exists(aside));
        using var reopened = _folder.Open(Save);
        Assert.Equal(5, reopened.GetInt("Money"));
        // Still the one line from the first opening: the fresh store reopens without complaint.
        Assert.Single(_folder.Log.Lines);
    }

    [Fact]
    public void TextBlobAndFractionValuesAreLoggedOnceWithTheirKeyAndReadAsAbsent()
    {
        // SQLite's INTEGER affinity turns 40.0 into the integer 40 on insert, while 2.5, the text
        // and the blob keep their own types. That is why Whole is readable and Half is not.
        _folder.Make(Save,
            "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER)",
            "INSERT INTO kv VALUES ('Money_value', 'lots'), ('Stall_b', x'00ff'), ('Half', 2.5), ('Whole', 40.0), ('Fine', 7)");

        using var store = _folder.Open(Save);

        Assert.Equal([new("Fine", 7L), new KeyValuePair<string, long>("Whole", 40)], store.Entries());
        // An unreadable value acts as a missing key, so the caller's default of 20 comes back.
        Assert.Equal(20, store.GetInt("Money_value", 20));
        Assert.Equal(
            [
                $"store {SavePath}: key Half (real 2.5) does not hold a whole number; it reads as absent",
                $"store {SavePath}: key Money_value (text \"lots\") does not hold a whole number; it reads as absent",
                $"store {SavePath}: key Stall_b (blob of 2 bytes) does not hold a whole number; it reads as absent",
            ],
            _folder.Log.Lines.Order(StringComparer.Ordinal));
        // Three bad values give three log lines but a single notice.
        Assert.Equal(["A saved value could not be read and starts afresh. See the log."], _folder.Shown());
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void ASoundSaveInAReadOnlyFolderIsLoadedAndPlayedWithoutSaving()
    {
        WriteSound();
        var found = _folder.Snapshot();
        _folder.MakeReadOnly(_folder.Path);

        // Disposed by hand further down, because the count of unwritten changes is checked as the
        // last log line after closing.
        var store = _folder.Open(Save);
        Assert.Equal(1200, store.GetInt("Money_value"));
        Assert.False(store.IsSaving);
        store.SetInt("Money_value", 1600);
        // A second key, so that the closing line counts 2 changes.
        store.SetInt("Level", 2);
        store.Dispose();

        Assert.Equal(found, _folder.Snapshot());
        Assert.StartsWith($"store {SavePath} is read but cannot be written (", _folder.Log.Lines[0]);
        Assert.Equal($"store {SavePath}: 2 changes of this run were not written", _folder.Log.Lines[^1]);
        Assert.Equal(["Progress is not being saved: the save folder or file cannot be written. See the log."], _folder.Shown());
    }

    [Fact]
    public void ASaveWhoseLastCommitsAreOnlyInItsLogIsReadWholeInAReadOnlyFolder()
    {
        // As a killed game leaves it: the file, and beside it the log holding the last commits.
        using (var live = _folder.Open("live.db"))
        {
            live.SetInt("Money_value", 1200);
            // Commits the value to the log. The copies are then taken while the store is open,
            // since SQLite folds the log into the file and deletes it when the last connection
            // closes.
            Assert.True(live.Flush());
            File.Copy(_folder.File("live.db"), SavePath);
            File.Copy(_folder.File("live.db-wal"), SavePath + "-wal");
        }
        // Leaves only the copied pair in the folder, and has to happen before the folder becomes
        // read-only.
        foreach (var f in Directory.GetFiles(_folder.Path, "live.db*"))
        {
            File.Delete(f);
        }
        var found = _folder.Snapshot();
        _folder.MakeReadOnly(_folder.Path);

        using (var store = _folder.Open(Save))
        {
            // The value comes from the copied log, so ignoring the log in a folder where nothing
            // can be created would lose it.
            Assert.Equal(1200, store.GetInt("Money_value"));
            Assert.False(store.IsSaving);
        }

        Assert.Equal(found, _folder.Snapshot());
        Assert.Equal(["Progress is not being saved: the save folder or file cannot be written. See the log."], _folder.Shown());
    }

    [Theory]
    [InlineData("a read-only file")]
    [InlineData("a table of another shape")]
    public void ASaveThatOpensButCannotBeWrittenIsLoadedAndLeftAsItWas(string kind)
    {
        if (kind == "a read-only file")
        {
            WriteSound();
            // Only the file is locked here; the folder around it stays writable.
            _folder.MakeReadOnly(SavePath);
        }
        else
        {
            // The extra column is NOT NULL without a default, so inserting just a key and a value
            // fails although reading both works.
            _folder.Make(Save,
                "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL, note TEXT NOT NULL)",
                "INSERT INTO kv VALUES ('Money_value', 1200, 'from elsewhere')");
        }
        var found = File.ReadAllBytes(SavePath);

        using (var store = _folder.Open(Save))
        {
            Assert.Equal(1200, store.GetInt("Money_value"));
            Assert.False(store.IsSaving);
            store.SetInt("Money_value", 1600);
        }

        Assert.Equal(found, File.ReadAllBytes(SavePath));
        Assert.Contains("is read but cannot be written", _folder.Log.Lines[0]);
        // One change, so the line uses the singular wording, unlike the 2 changes of the read-only
        // folder test.
        Assert.EndsWith(": 1 change of this run was not written", _folder.Log.Lines[^1]);
        Assert.Single(_folder.Shown());
    }

    [Fact]
    public void ADamagedSaveThatMayNotBeMovedIsLeftAloneAndNothingIsSaved()
    {
        Damage("a key without a value");
        var found = _folder.Snapshot();
        // Renaming a file needs write access to its folder, so this blocks the move aside.
        _folder.MakeReadOnly(_folder.Path);

        using (var store = _folder.Open(Save))
        {
            Assert.Empty(store.Entries());
            Assert.False(store.IsSaving);
            store.SetInt("Money_value", 20);
        }

        Assert.Equal(found, _folder.Snapshot());
        Assert.Contains("nor moved aside", _folder.Log.Lines[0]);
        Assert.Equal(["The saved game is damaged and cannot be set aside, so a new game starts and is not saved. See the log."], _folder.Shown());
    }

    [Fact]
    public void ASaveTheGameMayNotReadIsLeftAloneAndNothingIsSaved()
    {
        WriteSound();
        var found = _folder.Snapshot();

        // The last argument throws as a denied read would. A real permission bit would not stop
        // root, so this way the case gives the same result for any user. No moved-aside name is
        // checked, so the system clock will do.
        using (var store = new SqliteKeyValueStore(SavePath, _folder.Log, TimeProvider.System, _folder.Notices,
                   path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")))
        {
            Assert.Empty(store.Entries());
            Assert.False(store.IsSaving);
            store.SetInt("Money_value", 20);
        }

        Assert.Equal(found, _folder.Snapshot());
        // The exception's own message appears in the brackets as the reason.
        Assert.StartsWith($"store {SavePath} cannot be read (Access to the path", _folder.Log.Lines[0]);
        Assert.Contains("left as it is", _folder.Log.Lines[0]);
        Assert.Equal(["The saved game cannot be read, so a new game starts and is not saved. See the log."], _folder.Shown());
    }

    private void WriteSound()
    {
        // The store closes as the method returns, so the value is on disk before the caller takes
        // its snapshot or locks anything.
        using var store = _folder.Open(Save);
        store.SetInt("Money_value", 1200);
    }

    /// <summary>
    /// Leaves the save in the named state with its own connections closed. A name that matches no
    /// case does nothing, so a new theory row needs a case here too.
    /// </summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(SavePath, bytes);
                break;
            case "truncated":
                using (var store = _folder.Open(Save))
                {
                    // 500 rows spread the table over several pages, so halving the file cuts real
                    // pages away.
                    for (var i = 0; i < 500; i++)
                    {
                        store.SetInt($"Stall{i}.Items", i);
                    }
                }
                using (var file = new FileStream(SavePath, FileMode.Open))
                {
                    // Done after the store has closed, so nothing writes the missing half back.
                    file.SetLength(file.Length / 2);
                }
                break;
            case "a folder":
                // A folder where the file should be: SQLite cannot open it at all.
                Directory.CreateDirectory(SavePath);
                File.WriteAllText(Path.Combine(SavePath, "note.txt"), "not a database");
                break;
            case "a row without a key":
                // SQLite lets a TEXT PRIMARY KEY hold NULL unless it is declared NOT NULL, so this
                // row is accepted.
                _folder.Make(Save, "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER)", "INSERT INTO kv VALUES ('Money_value', 40), (NULL, 5)");
                break;
            case "a key without a value":
                _folder.Make(Save, "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER)", "INSERT INTO kv VALUES ('Money_value', NULL)");
                break;
            case "a key without a value, in the log":
                // As a killed game leaves it: the last commits only in the write-ahead log beside the file.
                using (var live = _folder.Connect("live.db"))
                {
                    StoreTestFolder.Run(live, "PRAGMA journal_mode=WAL");
                    StoreTestFolder.Run(live, "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER)");
                    StoreTestFolder.Run(live, "INSERT INTO kv VALUES ('Level', 3), ('Money_value', NULL)");
                    // Copied while the connection is open; closing it would merge the log into the
                    // file and remove it.
                    File.Copy(_folder.File("live.db"), SavePath);
                    File.Copy(_folder.File("live.db-wal"), SavePath + "-wal");
                }
                File.Delete(_folder.File("live.db"));
                // Guards the setup: with an empty log this case would test nothing of its own.
                Assert.True(new FileInfo(SavePath + "-wal").Length > 0);
                break;
            case "a broken index":
                // The two tables' key indexes swapped: every page is sound, so only the full check sees it.
                _folder.Make(Save,
                    "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)",
                    "CREATE TABLE other(x TEXT PRIMARY KEY)",
                    "INSERT INTO kv VALUES ('Money_value', 40), ('Level', 3)",
                    "INSERT INTO other VALUES ('a'), ('b')");
                // The page on which the index's tree starts, as recorded in the schema table.
                long Root(string index)
                {
                    using var c = _folder.Connect(Save);
                    return (long)StoreTestFolder.Run(c, $"SELECT rootpage FROM sqlite_master WHERE name = '{index}'")!;
                }
                // Both roots are read before either is changed. If they were 3 and 5, kv's index
                // would afterwards start at 5 and the other at 3, so looking up a key of kv
                // searches the wrong tree.
                var (ours, theirs) = (Root("sqlite_autoindex_kv_1"), Root("sqlite_autoindex_other_1"));
                _folder.Make(Save,
                    "PRAGMA writable_schema=ON",
                    $"UPDATE sqlite_master SET rootpage = {theirs} WHERE name = 'sqlite_autoindex_kv_1'",
                    $"UPDATE sqlite_master SET rootpage = {ours} WHERE name = 'sqlite_autoindex_other_1'");
                using (var c = _folder.Connect(Save))
                {
                    // quick_check does not compare index contents with their tables. Its "ok"
                    // proves that this damage is visible only to the full integrity check.
                    Assert.Equal("ok", StoreTestFolder.Run(c, "PRAGMA quick_check"));
                }
                break;
        }
    }
}
