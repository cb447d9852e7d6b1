/*
 * Runs DataDirectory.MoveFromOldPlace on an old and a new folder and checks the returned line, the
 * moved flag and the files left on both sides. A null line means there was nothing to do; a line
 * with moved false means that the move failed and the save stayed in the old folder. Write fills
 * the folders with small text files that name their origin, and Files lists what is there
 * afterwards. The cases that block a move use StoreTestFolder, which can make a file or folder
 * read-only.
 */
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Engine.Tests;

/// <summary>A save an earlier version left in the XDG folder comes over to the system's own place once, whole.</summary>
public sealed class DataFolderMoveTests : IDisposable
{
    private readonly TempFolder _temp = new("shopkeeper-move-");

    private string _root => _temp.Path;

    private string Old => Path.Combine(_root, "old");

    private string New => Path.Combine(_root, "new");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Each file's text gives its name and folder, such as "store.db of old", so a test can tell
    /// which copy survived. Folders are created from the file paths, which allows nested names;
    /// with no names, not even the folder itself is created.
    /// </summary>
    private void Write(string folder, params string[] names)
    {
        foreach (var name in names)
        {
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, $"{name} of {Path.GetFileName(folder)}");
        }
    }

    /// <summary>
    /// A missing folder reads as empty, so callers need not check for it first. The ordinal sort is
    /// needed because the file system promises no order.
    /// </summary>
    private static string[] Files(string folder) => Directory.Exists(folder)
        ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal).ToArray()
        : [];

    [Fact]
    public void Every_file_of_the_old_folder_moves_over_and_the_old_folder_goes()
    {
        Write(Old, "store.db", "store.db-wal", "settings.json", "shopkeeper.log", "screenshot-001.png", "set-aside/store.db");
        // A real database goes along with the text files. It is closed before the move, and its
        // value is read back from the new place at the end.
        using (var store = new SqliteKeyValueStore(Path.Combine(Old, "other.db"), new MemoryLog(), TimeProvider.System))
        {
            store.SetInt("Money_value", 7);
        }

        var line = DataDirectory.MoveFromOldPlace(Old, New, out var moved);

        Assert.True(moved);
        Assert.Equal($"the save was moved from {Old} to {New}, this system's place for it", line);
        Assert.False(Directory.Exists(Old));
        // SQLite may keep side files next to other.db, with names such as other.db-wal. Whether
        // they exist at this moment is not the point here, so they are filtered out.
        Assert.Equal(["other.db", "screenshot-001.png", "set-aside/store.db", "settings.json", "shopkeeper.log", "store.db", "store.db-wal"],
            Files(New).Where(f => !f.StartsWith("other.db-", StringComparison.Ordinal)));
        Assert.Equal("store.db-wal of old", File.ReadAllText(Path.Combine(New, "store.db-wal")));
        using var reopened = new SqliteKeyValueStore(Path.Combine(New, "other.db"), new MemoryLog(), TimeProvider.System);
        Assert.Equal(7, reopened.GetInt("Money_value"));
    }

    /// <summary>
    /// The presence of store.db decides: settings alone are no save, two missing folders have
    /// nothing to move, and a store.db on the new side blocks the move.
    /// </summary>
    [Theory]
    // what the old folder holds, what the new one holds: nothing moves
    [InlineData("settings.json", "")]
    [InlineData("", "")]
    [InlineData("store.db", "store.db")]
    public void Nothing_moves_without_a_save_to_move_or_over_a_save_already_there(string old, string now)
    {
        Write(Old, old.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Write(New, now.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // This snapshot of both folders is compared again after the call, to show that no file
        // came, went or changed sides.
        var before = string.Join(" ", Files(Old)) + " | " + string.Join(" ", Files(New));

        Assert.Null(DataDirectory.MoveFromOldPlace(Old, New, out var moved));
        Assert.False(moved);
        Assert.Equal(before, string.Join(" ", Files(Old)) + " | " + string.Join(" ", Files(New)));
    }

    [Fact]
    public void A_name_the_new_folder_has_already_stays_in_the_old_one_and_the_line_says_so()
    {
        Write(Old, "store.db", "shopkeeper.log");
        // The log exists on both sides with different text, so the last assertions can show that
        // the new one was not overwritten.
        Write(New, "shopkeeper.log");

        var line = DataDirectory.MoveFromOldPlace(Old, New, out var moved);

        Assert.True(moved);
        Assert.EndsWith($"; left in {Old} as the new folder has them already: shopkeeper.log", line);
        // The old folder stays because a file is left in it, unlike after a full move.
        Assert.Equal(["shopkeeper.log"], Files(Old));
        Assert.Equal("store.db of old", File.ReadAllText(Path.Combine(New, "store.db")));
        Assert.Equal("shopkeeper.log of new", File.ReadAllText(Path.Combine(New, "shopkeeper.log")));
    }

    [Fact]
    public void The_same_folder_is_no_move()
    {
        Write(Old, "store.db");
        // The trailing separator makes the two strings differ while the folder is the same, so a
        // plain text comparison of the paths would not be enough.
        Assert.Null(DataDirectory.MoveFromOldPlace(Old, Old + Path.DirectorySeparatorChar, out _));
        Assert.Equal(["store.db"], Files(Old));
    }

    [Fact]
    [Trait("Category", "Permissions")]
    public void A_new_folder_that_cannot_be_written_leaves_the_save_where_it_is_and_the_game_plays_from_there()
    {
        using var folder = new StoreTestFolder();
        var old = folder.File("old");
        var now = folder.File("new");
        Write(old, "store.db", "store.db-wal", "a.txt");
        Directory.CreateDirectory(now);
        // The new folder exists but takes no new entries, so the move cannot put anything there.
        folder.MakeReadOnly(now);

        var line = DataDirectory.MoveFromOldPlace(old, now, out var moved);

        Assert.False(moved);
        Assert.StartsWith($"the save in {old} could not be moved to {now} (", line);
        Assert.EndsWith($"): the game plays from {old}", line);
        Assert.Equal(["a.txt", "store.db", "store.db-wal"], Files(old));
    }

    [Fact]
    public void A_move_cut_short_at_the_store_puts_back_what_it_moved()
    {
        if (!Environment.IsPrivilegedProcess)
        {
            // Only the immutable attribute, which root alone may set, holds one file of a folder in place.
            return;
        }
        using var folder = new StoreTestFolder();
        var old = folder.File("old");
        var now = folder.File("new");
        Write(old, "store.db", "store.db-wal", "settings.json");
        // Only store.db is held in place; its companions can still move. Anything moved before the
        // failure therefore has to be brought back, or the save would be split across two folders.
        folder.MakeReadOnly(Path.Combine(old, "store.db"));

        Assert.StartsWith($"the save in {old} could not be moved", DataDirectory.MoveFromOldPlace(old, now, out var moved));

        Assert.False(moved);
        Assert.Equal(["settings.json", "store.db", "store.db-wal"], Files(old));
        // Files treats a missing folder as empty, so this holds whether or not the new folder
        // itself remains.
        Assert.Equal("", string.Join(" ", Files(now)));
    }
}
