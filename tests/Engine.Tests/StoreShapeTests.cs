/*
 * Checks how the store treats column types it did not choose and log or journal files that may not
 * belong to the save. The column tests declare the value column in different ways and see whether
 * amounts near the limits of a long survive or saving is turned off. The companion tests place a
 * -wal or -journal file beside a save, open it, and check whether that file is moved aside, used
 * by SQLite or left in place. JournalCutShort supplies realistic journals by copying files in the
 * middle of a transaction.
 */
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Engine.Tests;

/// <summary>Saves of other shapes and companions the game did not write: a value column declared TEXT or REAL, a
/// write-ahead log from another save, a stray journal beside a logged save.</summary>
[Trait("Category", "Permissions")]
public sealed class StoreShapeTests : IDisposable
{
    private const string Stamp = "20261223T021500Z";
    private const string Save = "store.db";

    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File(Save);

    [Fact]
    public void AValueColumnDeclaredTextIsReadAsNumbersAndSavingGoesOn()
    {
        // A TEXT column keeps these as strings. Only text in the plain form of a whole number
        // counts: ' 7' and '007' would turn into 7 in a cast, yet they read as absent.
        _folder.Make(Save,
            "CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)",
            "INSERT INTO kv VALUES ('Money_value', '420'), ('Low', '-9223372036854775808'), ('Padded', ' 7'), ('Zeros', '007'), ('Word', 'seven')");

        using (var store = _folder.Open(Save))
        {
            Assert.Equal(420, store.GetInt("Money_value"));
            Assert.Equal(long.MinValue, store.GetLong("Low"));
            Assert.False(store.HasKey("Padded"));
            Assert.False(store.HasKey("Zeros"));
            Assert.False(store.HasKey("Word"));
            Assert.True(store.IsSaving);
            store.SetLong("Money_value", long.MaxValue);
        }

        // One line each for Padded, Zeros and Word.
        Assert.Equal(3, _folder.Log.Lines.Count(l => l.Contains("does not hold a whole number", StringComparison.Ordinal)));
        using var again = _folder.Open(Save);
        Assert.Equal(long.MaxValue, again.GetLong("Money_value"));
    }

    [Theory]
    [InlineData("REAL")]
    [InlineData("real")]
    [InlineData("DOUBLE PRECISION")]
    [InlineData("FLOAT")]
    public void AValueColumnThatWouldRoundLargeAmountsIsLoadedAndNotWritten(string declared)
    {
        // SQLite derives a column's affinity from its declared type without regard to case: REAL,
        // FLOA or DOUB in the name gives REAL, which stores whole numbers as doubles.
        _folder.Make(Save, $"CREATE TABLE kv(key TEXT PRIMARY KEY, value {declared} NOT NULL)", "INSERT INTO kv VALUES ('Money_value', 420)");
        var found = _folder.Snapshot();

        using (var store = _folder.Open(Save))
        {
            Assert.Equal(420, store.GetInt("Money_value"));
            Assert.False(store.IsSaving);
            // 2^53 + 1 = 9007199254740993 is the first whole number a double cannot hold; written
            // here, it would come back as 9007199254740992.
            store.SetLong("Money_value", (1L << 53) + 1);
        }

        Assert.Equal(found, _folder.Snapshot());
        Assert.True(_folder.Log.Lines[0].Contains($"its value column is declared {declared}, which rounds large whole numbers", StringComparison.OrdinalIgnoreCase), _folder.Log.Lines[0]);
    }

    [Theory]
    [InlineData("INTEGER")]
    [InlineData("NUMERIC")]
    [InlineData("BIGINT")]
    [InlineData("VARCHAR(20)")]
    [InlineData("CLOB")]
    [InlineData("BLOB")]
    [InlineData("FLOATING INT")]
    [InlineData("")]
    public void AValueColumnThatKeepsWholeNumbersIsWritten(string declared)
    {
        // None of these types has REAL affinity. FLOATING INT contains FLOA, but SQLite looks for
        // INT first and makes it an integer column; an empty declaration converts nothing.
        _folder.Make(Save, $"CREATE TABLE kv(key TEXT PRIMARY KEY, value {declared})", "INSERT INTO kv VALUES ('Money_value', 420)");

        using (var store = _folder.Open(Save))
        {
            Assert.True(store.IsSaving);
            // A double would round this value up to 2^63, so reading it back exactly shows that it
            // never passed through one.
            store.SetLong("Money_value", long.MaxValue - 1);
        }

        using var again = _folder.Open(Save);
        Assert.Equal(long.MaxValue - 1, again.GetLong("Money_value"));
    }

    [Fact]
    public void ALogFromAnotherSaveIsDamageAndGoesAsideWithTheSave()
    {
        using (var mine = _folder.Open(Save))
        {
            // This store closes before the foreign log arrives, so its own log is already merged
            // into the file and gone.
            mine.SetInt("Money_value", 2020);
        }
        using (var other = _folder.Open("other.db"))
        {
            other.SetInt("Money_value", 1_230_820);
            Assert.True(other.Flush());
            // Copied while the other store is open, because its log disappears on closing.
            File.Copy(_folder.File("other.db-wal"), SavePath + "-wal");
        }

        using (var store = _folder.Open(Save))
        {
            Assert.Empty(store.Entries());
            Assert.True(store.IsSaving);
        }

        var aside = $"{SavePath}.corrupt-{Stamp}";
        // The id of the other save differs between runs, so only the text before and after it is
        // compared.
        Assert.Contains(_folder.Log.Lines, l => l.StartsWith($"store {SavePath} cannot be read (its write-ahead log is another save's: its last batch names save ", StringComparison.Ordinal)
            && l.EndsWith($"moved it to {aside} and started a fresh store", StringComparison.Ordinal));
        Assert.True(File.Exists(aside + "-wal"));
        Assert.Equal(["The saved game was damaged. It was set aside and a new game has started. See the log."], _folder.Shown());
    }

    [Fact]
    public void ASaveMadeAgainUnderTheGameKeepsItsIdSoItsOwnLogIsNeverTakenForAnothers()
    {
        using (var store = _folder.Open(Save))
        {
            store.SetInt("Money_value", 5);
            Assert.True(store.Flush());
            foreach (var f in Directory.GetFiles(_folder.Path, Save + "*"))
            {
                // Unix allows an open file to be deleted. The store has to notice this and make
                // the save again at its next write.
                File.Delete(f);
            }
            store.SetInt("Money_value", 6);
            Assert.True(store.Flush());
            // Killed here: the last batch only in the log of the file made again.
            File.Copy(SavePath, _folder.File("killed.db"));
            // The log is copied before the store closes, as a killed process would leave it.
            File.Copy(SavePath + "-wal", _folder.File("killed.db-wal"));
        }

        using var killed = _folder.Open("killed.db");
        Assert.Equal(6, killed.GetInt("Money_value"));
        // Had the remade file received a new id, its header and the id in its log could disagree,
        // and the player's own save would be set aside as damaged.
        Assert.DoesNotContain(_folder.Log.Lines, l => l.Contains("another save's", StringComparison.Ordinal));
    }

    [Fact]
    public void AStrayJournalBesideALoggedSaveIsSetAsideWholeAndTheSaveLoadsAndSaves()
    {
        using (var store = _folder.Open(Save))
        {
            store.SetInt("Money_value", 420);
        }
        // A recognisable pattern that is no valid journal: the cast wraps, so i = 37 gives 259 -
        // 256 = 3. The move must keep all 3000 bytes.
        var journal = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(SavePath + "-journal", journal);

        using (var store = _folder.Open(Save))
        {
            Assert.Equal(420, store.GetInt("Money_value"));
            Assert.True(store.IsSaving);
            // Written after the move, and read back below to show that saving goes on.
            store.SetInt("Money_value", 820);
        }

        var aside = $"{SavePath}-journal.stray-{Stamp}";
        Assert.Equal(journal, File.ReadAllBytes(aside));
        Assert.False(File.Exists(SavePath + "-journal"));
        Assert.Equal($"store {SavePath}: a -journal file beside it belongs to no write of this save (it keeps its changes in a write-ahead log); moved it to {aside}", _folder.Log.Lines[0]);
        using var again = _folder.Open(Save);
        Assert.Equal(820, again.GetInt("Money_value"));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("beside a save without a log")]
    public void AJournalThatIsNotStrayIsLeftToSqlite(string kind)
    {
        if (kind == "empty")
        {
            using (var store = _folder.Open(Save))
            {
                store.SetInt("Money_value", 420);
            }
            // An empty journal holds nothing to roll back, so it needs no moving even beside a
            // save that uses a log.
            File.WriteAllBytes(SavePath + "-journal", []);
        }
        else
        {
            // In DELETE mode a -journal file is the save's own companion, so the store must not
            // treat it as stray.
            _folder.Make(Save, "PRAGMA journal_mode=DELETE", "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)", "INSERT INTO kv VALUES ('Money_value', 420)");
            File.WriteAllBytes(SavePath + "-journal", new byte[512]);
        }

        using (var store = _folder.Open(Save))
        {
            Assert.Equal(420, store.GetInt("Money_value"));
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*.stray-*"));
    }

    [Fact]
    public void AStrayJournalThatCannotBeMovedLeavesTheSaveReadAndUnwritten()
    {
        using (var store = _folder.Open(Save))
        {
            store.SetInt("Money_value", 420);
        }
        // Another database's journal, cut short in the middle of a write: rolled into this save, it would wreck it.
        File.WriteAllBytes(SavePath + "-journal", JournalCutShort("other.db"));
        // JournalCutShort has deleted its own database by now, so the snapshot holds just the save
        // and the foreign journal.
        var found = _folder.Snapshot();
        _folder.MakeReadOnly(_folder.Path);

        using (var store = _folder.Open(Save))
        {
            // The value is still right, so the foreign journal was not rolled into what the store
            // reads.
            Assert.Equal(420, store.GetInt("Money_value"));
            Assert.False(store.IsSaving);
            store.SetInt("Money_value", 820);
        }

        Assert.Equal(found, _folder.Snapshot());
        Assert.StartsWith($"store {SavePath}: a -journal file beside it belongs to no write of this save and cannot be moved aside (", _folder.Log.Lines[0]);
        Assert.Equal(["Progress is not being saved: a stray file beside the save cannot be moved. See the log."], _folder.Shown());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASaveWithoutALogWhoseWriteWasCutShortIsReadAsItWasBeforeThatWrite(bool readOnlyFolder)
    {
        // A save of the older journal kind, caught in the middle of a write: some of the write in the file, and
        // what it replaced in the journal beside it.
        File.WriteAllBytes(SavePath + "-journal", JournalCutShort("live.db", SavePath));
        if (readOnlyFolder)
        {
            _folder.MakeReadOnly(_folder.Path);
        }

        using (var store = _folder.Open(Save))
        {
            // The file may already hold pages of the unfinished write, so 420 appears only if the
            // journal is applied. In a read-only folder that has to work without changing the save
            // in place.
            Assert.Equal(420, store.GetInt("Money_value"));
            Assert.Equal(!readOnlyFolder, store.IsSaving);
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*.stray-*"));
        Assert.DoesNotContain(_folder.Log.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal));
    }

    /// <summary>The journal of a database of the older journal kind (Money_value 420) in the middle of a write that
    /// changes it to 999, as a crash leaves it; the database file as it then was is copied to <paramref name="copyTo"/>.</summary>
    private byte[] JournalCutShort(string name, string? copyTo = null)
    {
        byte[] journal;
        using (var live = _folder.Connect(name))
        {
            StoreTestFolder.Run(live, "PRAGMA journal_mode=DELETE");
            // With room for only two pages, SQLite must spill changed pages into the file before
            // the commit, after first putting their old contents into the journal.
            StoreTestFolder.Run(live, "PRAGMA cache_size=2");
            StoreTestFolder.Run(live, "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)");
            StoreTestFolder.Run(live, "CREATE TABLE filler(x BLOB)");
            StoreTestFolder.Run(live, "INSERT INTO kv VALUES ('Money_value', 420)");
            // The blob fills far more pages than the cache holds, so rewriting it below forces
            // that spill.
            StoreTestFolder.Run(live, "INSERT INTO filler VALUES (randomblob(60000))");
            using var write = live.BeginTransaction();
            StoreTestFolder.Run(live, "UPDATE kv SET value = 999");
            StoreTestFolder.Run(live, "UPDATE filler SET x = randomblob(60000)");
            // The copy and the journal must both be taken inside the open transaction: the
            // rollback restores the file and deletes the journal.
            if (copyTo != null)
            {
                File.Copy(_folder.File(name), copyTo);
            }
            journal = File.ReadAllBytes(_folder.File(name + "-journal"));
            write.Rollback();
        }
        // Removes the working database so that the caller's folder contains only what it places
        // there.
        foreach (var f in Directory.GetFiles(_folder.Path, name + "*"))
        {
            File.Delete(f);
        }
        return journal;
    }
}
