/*
 * Runs the store against real SQLite files in a folder of the test's own. Most tests open a store
 * through the shared folder helper, change some keys, then flush or dispose it, and look at the
 * outcome through a second connection or a reopened store, because a live store also answers for
 * changes not yet on disk. Failures are provoked with SQL triggers or by deleting the files, and
 * are judged by the log lines and the messages shown to the player. The last tests only compute
 * the save folder's path from a made-up environment.
 */
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// files, log or messages.
    /// </summary>
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ReadsComeFromWritesAtOnceAndAbsentKeysReadAsTheDefault()
    {
        using var store = _folder.Open("store.db");
        Assert.Equal(0, store.GetInt("Money"));
        Assert.Equal(7, store.GetInt("Money", 7));
        Assert.False(store.HasKey("Money"));

        store.SetInt("Stall2", 1);
        store.SetInt("Money", -40);

        // The stored value wins over the default of 7, and is read back with no flush in between.
        Assert.Equal(-40, store.GetInt("Money", 7));
        Assert.True(store.HasKey("Money"));
        // Entries come in key order: Stall2 was set first but is listed second.
        Assert.Equal(["Money", "Stall2"], store.Entries().Select(e => e.Key));
    }

    [Fact]
    public void FlushedWritesAreOnDiskAtOnceAndTheRestAreCommittedAtDispose()
    {
        var first = _folder.Open("store.db");
        first.SetInt("Money", 120);
        Assert.True(first.Flush());
        // A second connection sees committed rows only, so this proves the flush reached the file
        // while the first store is still open.
        using (var other = _folder.Connect("store.db"))
        {
            Assert.Equal(120L, StoreTestFolder.Run(other, "SELECT value FROM kv WHERE key = 'Money'"));
        }
        // No flush follows this write, so Dispose has to see that it is committed before it
        // returns.
        first.SetInt("Level", 3);
        first.Dispose();

        using var reopened = _folder.Open("store.db");
        Assert.Equal(120, reopened.GetInt("Money"));
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Empty(_folder.Log.Lines);
        Assert.Empty(_folder.Shown());
    }

    [Fact]
    public void ChangesAreCommittedWithoutAFlushWhilePlayGoesOn()
    {
        using var store = _folder.Open("store.db");
        store.SetInt("Money", 120);
        using var other = _folder.Connect("store.db");
        // Only that it happens is checked here, not how soon: the wait is generous.
        for (var i = 0; i < 500 && StoreTestFolder.Run(other, "SELECT count(*) FROM kv") is 0L; i++)
        {
            Thread.Sleep(10);
        }
        Assert.Equal(120L, StoreTestFolder.Run(other, "SELECT value FROM kv WHERE key = 'Money'"));
    }

    [Fact]
    public void EraseAllClearsTheFileButKeepsWritesMadeAfterIt()
    {
        using (var store = _folder.Open("store.db"))
        {
            store.SetInt("Money", 120);
            store.SetInt("Level", 3);
            store.Flush();

            // Both keys are already on disk here, so forgetting them in memory is not enough: the
            // erase has to reach the file.
            store.DeleteAll();
            Assert.False(store.HasKey("Money"));
            // The erase may still be pending when this is set. If both go out in one batch, the
            // erase must be applied first or Tutorial is lost.
            store.SetInt("Tutorial", 1);
        }

        using var reopened = _folder.Open("store.db");
        Assert.Equal([new KeyValuePair<string, long>("Tutorial", 1)], reopened.Entries());
    }

    [Fact]
    public void AZeroUnderANewKeyIsSavedAndAnEraseAloneEmptiesTheFile()
    {
        using (var store = _folder.Open("store.db"))
        {
            // Zero is also what an absent key reads as, so a store that skipped writes which leave
            // the reading unchanged would lose this key. HasKey tells the two apart.
            store.SetInt("Tutorial", 0);
        }
        using (var store = _folder.Open("store.db"))
        {
            Assert.True(store.HasKey("Tutorial"));
            // A batch that holds an erase and no values still counts as work to commit.
            store.DeleteAll();
        }

        using var reopened = _folder.Open("store.db");
        Assert.Empty(reopened.Entries());
    }

    [Fact]
    public void AmountsBeyondThirtyTwoBitsAreKeptWholeAndReadAsNearAsAnIntCanHoldThem()
    {
        // The long suffix keeps the sum from overflowing: it is 2147484047, 400 more than an int
        // holds.
        const long big = int.MaxValue + 400L;
        using (var store = _folder.Open("store.db"))
        {
            store.SetLong("Money_value", big);
            store.SetLong("Debt", long.MinValue);
        }

        using var reopened = _folder.Open("store.db");
        Assert.Equal(big, reopened.GetLong("Money_value"));
        Assert.Equal(long.MinValue, reopened.GetLong("Debt"));
        // GetInt clamps to the int range. A plain cast would wrap, giving -2147483249 here and 0
        // for Debt.
        Assert.Equal(int.MaxValue, reopened.GetInt("Money_value"));
        Assert.Equal(int.MinValue, reopened.GetInt("Debt"));
    }

    [Fact]
    public void ABatchIsOneTransaction()
    {
        // The file is used directly, without the store around it, so the exception from Write
        // reaches the test.
        using (var file = StoreFile.OpenForWriting(_folder.File("store.db"), _folder.Log, new(), out _)!)
        {
            using var other = _folder.Connect("store.db");
            // The file refuses one key, so the commit fails part-way through its writes.
            StoreTestFolder.Run(other, "CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'Refused' BEGIN SELECT RAISE(ABORT, 'refused'); END");
            var batch = new StoreBatch();
            batch.Values["Money"] = 120;
            batch.Values["Refused"] = 1;
            batch.Values["Level"] = 3;

            Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => file.Write(batch));

            // RAISE(ABORT) undoes only the insert that failed. An empty table therefore shows that
            // rows written earlier in the batch were not committed either.
            Assert.Equal(0L, StoreTestFolder.Run(other, "SELECT COUNT(*) FROM kv"));
        }
    }

    [Fact]
    public void AFailedCommitIsToldOnceAndTriedAgainUntilItLands()
    {
        using var store = _folder.Open("store.db");
        using var other = _folder.Connect("store.db");
        // This trigger has no WHEN, so it refuses every new row. It is part of the database's
        // schema and so binds the store's connection as well.
        StoreTestFolder.Run(other, "CREATE TRIGGER refuse BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'refused'); END");
        store.SetInt("Money", 120);

        Assert.False(store.Flush());
        Assert.False(store.Flush());

        Assert.Equal(0L, StoreTestFolder.Run(other, "SELECT COUNT(*) FROM kv"));
        // The refused change is kept, and counts once however often it was tried.
        Assert.Equal(1, store.PendingCount);
        // Two flushes failed, yet there is one log line and one message: a run of failures is told
        // at its start, not at each attempt.
        Assert.Single(_folder.Log.Lines, l => l.Contains("saving failed") && l.Contains("refused"));
        Assert.Equal(["Progress is not being saved: writing the save failed. See the log."], _folder.Shown());

        StoreTestFolder.Run(other, "DROP TRIGGER refuse");
        store.SetInt("Level", 3);
        Assert.True(store.Flush());

        // StoreSaveId is left out of the count, so the 2 are Money, carried over from the failed
        // batches, and Level.
        Assert.Equal(2L, StoreTestFolder.Run(other, "SELECT COUNT(*) FROM kv WHERE key <> 'StoreSaveId'"));
        Assert.Equal(0, store.PendingCount);
        Assert.Contains(_folder.Log.Lines, l => l.EndsWith("saved again"));
        Assert.Contains("Progress is being saved again.", _folder.Shown());
    }

    [Fact]
    public void ChangesThatNeverLandAreCountedInTheLogAtExit()
    {
        var store = _folder.Open("store.db");
        using (var other = _folder.Connect("store.db"))
        {
            // The trigger stays in the file after this connection closes, so the commit at Dispose
            // is refused too.
            StoreTestFolder.Run(other, "CREATE TRIGGER refuse BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'refused'); END");
        }
        store.SetInt("Money", 120);
        store.SetInt("Level", 3);

        store.Dispose();

        // The count is of keys still pending, Money and Level. It must be the last line, after
        // whatever the failed attempts logged.
        Assert.Equal($"store {store.FilePath}: 2 changes of this run were not written", _folder.Log.Lines[^1]);
    }

    [Theory]
    // what the game does before the file vanishes, what the fresh file holds
    [InlineData(false, "Level=3 Money=120 Tutorial=1")]
    [InlineData(true, "Tutorial=1")]
    public void AFileThatVanishesIsWrittenAfreshWithEveryKeySinceTheLastErase(bool erased, string expected)
    {
        using (var store = _folder.Open("store.db"))
        {
            // Two batches: the fresh file must hold both, not only the last.
            store.SetInt("Money", 120);
            store.Flush();
            store.SetInt("Level", 3);
            store.Flush();
            // The erase is flushed on its own before the files go, so the store must remember that
            // Money and Level are gone and not bring them back.
            if (erased)
            {
                store.DeleteAll();
                store.Flush();
            }
            foreach (var f in Directory.GetFiles(_folder.Path))
            {
                File.Delete(f);
            }

            // This change gives the store something to commit after the deletion. The batch holds
            // Tutorial alone, so Level and Money can only come from what the store still
            // remembers.
            store.SetInt("Tutorial", 1);
        }

        using var reopened = _folder.Open("store.db");
        Assert.Equal(expected, string.Join(" ", reopened.Entries().Select(e => $"{e.Key}={e.Value}")));
        Assert.Contains(_folder.Log.Lines, l => l.Contains("vanished"));
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path. Unset, empty or relative, it gives
    /// way to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.data", "/home/ann", "/home/ann/.data/shopkeeper")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/shopkeeper")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/shopkeeper")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/shopkeeper")]
    public void TheDataFolderFollowsTheXdgRules(string? xdgDataHome, string home, string expected)
    {
        // The lookup is passed in as a function, so the real environment is neither read nor
        // changed.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.DefaultDataDirectory(DesktopSystem.Linux, name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData(DesktopSystem.Windows, "/users/ann/AppData/Local/Shopkeeper")]
    [InlineData(DesktopSystem.MacOS, "/home/ann/Library/Application Support/Shopkeeper")]
    [InlineData(DesktopSystem.Linux, "/home/ann/.data/shopkeeper")]
    public void EachSystemKeepsTheSaveInItsOwnPlace(DesktopSystem system, string expected)
    {
        // All three variables are set in every case, so only the system argument can decide which
        // one is used.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = "/home/ann/.data", ["HOME"] = "/home/ann", ["LOCALAPPDATA"] = "/users/ann/AppData/Local",
        };
        Assert.Equal(expected, DataDirectory.DefaultDataDirectory(system, name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, ".local/share/shopkeeper")]
    [InlineData(DesktopSystem.MacOS, "Library/Application Support/Shopkeeper")]
    public void WithoutHomeTheUsersProfileFolderIsTheHome(DesktopSystem system, string below)
    {
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // HOME is empty and every other variable is null. An empty HOME must count as unset, or
        // the result would be a relative path.
        Assert.Equal(Path.Combine(profile, below), DataDirectory.DefaultDataDirectory(system, name => name == "HOME" ? "" : null));
    }
}
