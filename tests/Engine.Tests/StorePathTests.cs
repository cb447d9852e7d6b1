/*
 * Puts a save file into unusual states and checks what the store reads from it, whether it goes on
 * saving and which files end up beside it. A test prepares the file with plain SQL or raw bytes in
 * its own temporary folder, opens it through the store, then looks at values, log lines and the
 * folder. The first-start test closes one store before opening another, so the value it reads back
 * comes from the disk.
 */
using System.Buffers.Binary;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Engine.Tests;

/// <summary>Saves of the store's rarer paths: one another program holds, an empty one, one without the game's table,
/// a damaged one with every companion SQLite keeps beside it, one killed before its first commit, and an older
/// version's logged save that gets its id.</summary>
[Trait("Category", "Permissions")]
public sealed class StorePathTests : IDisposable
{
    private const string Save = "store.db";

    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File(Save);

    [Fact]
    public void A_save_another_program_holds_locked_is_left_where_it_is_and_not_taken_for_damage()
    {
        _folder.Make(Save, "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)", "INSERT INTO kv VALUES ('Money_value', 420)");
        var found = _folder.Snapshot();
        using (var other = _folder.Connect(Save))
        {
            // An exclusive transaction in SQLite's rollback-journal mode shuts out readers too, so
            // the store cannot even look at the table. The lock must be held while the store opens
            // and is released only after IsSaving is checked.
            StoreTestFolder.Run(other, "BEGIN EXCLUSIVE");

            using var store = _folder.Open(Save);

            Assert.False(store.IsSaving);
            StoreTestFolder.Run(other, "ROLLBACK");
        }

        var line = Assert.Single(_folder.Log.Lines);
        Assert.StartsWith($"store {SavePath} cannot be read (", line);
        Assert.EndsWith("it is left as it is and this run's progress will not be saved", line);
        // Compares names as well as bytes, so a moved, changed or newly added file would fail
        // here.
        Assert.Equal(found, _folder.Snapshot());
        using var later = _folder.Open(Save);
        Assert.Equal(420, later.GetInt("Money_value"));
    }

    [Theory]
    [InlineData("an empty file")]
    [InlineData("a database without the game's table")]
    public void A_save_with_nothing_of_the_games_in_it_is_a_first_start_and_is_saved_on(string kind)
    {
        if (kind == "an empty file")
        {
            // SQLite takes a file of zero bytes for a database without tables, so this opens
            // without an error.
            File.WriteAllBytes(SavePath, []);
        }
        else
        {
            _folder.Make(Save, "CREATE TABLE notes(text TEXT)", "INSERT INTO notes VALUES ('kept')");
        }

        using (var store = _folder.Open(Save))
        {
            Assert.Empty(store.Entries());
            Assert.True(store.IsSaving);
            store.SetInt("Money_value", 20);
        }

        // A first start is not damage: nothing is logged and the player is told nothing.
        Assert.Empty(_folder.Log.Lines);
        Assert.Empty(_folder.Shown());
        using var again = _folder.Open(Save);
        Assert.Equal(20, again.GetInt("Money_value"));
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.Contains(".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_save_goes_aside_with_its_log_its_shared_memory_and_its_journal()
    {
        var bytes = new byte[8192];
        // The fixed seed gives the same bytes on each run, and they do not begin with SQLite's
        // header text.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(SavePath, bytes);
        File.WriteAllText(SavePath + "-wal", "log");
        File.WriteAllText(SavePath + "-shm", "shared");
        File.WriteAllText(SavePath + "-journal", "journal");

        // Opening alone does the work under test; the empty body just closes the store again.
        using (_folder.Open(Save))
        {
        }

        // The stamp comes from the fixed clock that StoreTestFolder hands to the store. The
        // companions keep their suffix after the new name, so they still belong to the moved file
        // by SQLite's naming.
        var aside = $"{SavePath}.corrupt-20261223T021500Z";
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal("log", File.ReadAllText(aside + "-wal"));
        Assert.Equal("shared", File.ReadAllText(aside + "-shm"));
        Assert.Equal("journal", File.ReadAllText(aside + "-journal"));
    }

    [Fact]
    public void A_save_killed_between_its_making_and_its_first_commit_has_an_id_and_no_id_row_and_is_sound()
    {
        // The header id is set but the kv table has no StoreSaveId row, which must not count as a
        // mismatch.
        _folder.Make(Save, "PRAGMA application_id = 4242", "PRAGMA journal_mode=WAL",
            "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)", "INSERT INTO kv VALUES ('Money_value', 7)");

        using (var store = _folder.Open(Save))
        {
            Assert.Equal(7, store.GetInt("Money_value"));
            Assert.True(store.IsSaving);
        }

        Assert.Empty(_folder.Log.Lines);
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.Contains(".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void An_older_versions_logged_save_gets_its_id_into_the_files_own_header_at_once()
    {
        _folder.Make(Save, "PRAGMA journal_mode=WAL", "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)", "INSERT INTO kv VALUES ('Money_value', 7)");
        // Confirms the starting point: SQLite leaves the application id at 0 unless it is set.
        Assert.Equal(0, HeaderId());

        using var store = _folder.Open(Save);

        // In the file itself, before any commit: a log from elsewhere cannot change how the save reads.
        var id = HeaderId();
        Assert.NotEqual(0, id);
        store.SetInt("Money_value", 8);
        Assert.True(store.Flush());
        using var c = _folder.Connect(Save);
        // The flushed batch carries the same id as a row. SQLite integers come back as boxed
        // longs, so the int is widened or the comparison would fail on type.
        Assert.Equal((long)id, StoreTestFolder.Run(c, "SELECT value FROM kv WHERE key = 'StoreSaveId'"));
    }

    /// <summary>The application id in the first page as it lies on disk.</summary>
    private int HeaderId()
    {
        // The store still has the file open, so sharing must allow its reads and writes.
        using var file = new FileStream(SavePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var header = new byte[100];
        file.ReadExactly(header);
        // SQLite's header is 100 bytes long and holds the application id at offset 68 as four
        // big-endian bytes: 00 00 10 92 reads as 4242. ReadExactly throws if the file is shorter
        // than the header.
        return BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(68));
    }
}
