/*
 * Checks that DataFolderLock lets one holder at a time have a data folder, and that each kind of
 * refusal gets its own message. TryTake returns a lock to be disposed, or null with the reason in
 * its out parameter. The tests take the lock on a fresh StoreTestFolder, sometimes after putting
 * something awkward where the lock file belongs. Disposing the lock frees the folder for the next
 * take.
 */
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Engine.Tests;

[Trait("Category", "Permissions")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OneGameAtATimeHoldsAFolder()
    {
        using (var first = DataFolderLock.TryTake(_folder.Path, out var none))
        {
            Assert.NotNull(first);
            Assert.True(first.IsHeld);
            // On success the out parameter is an empty text, not null.
            Assert.Equal("", none);

            // The second take comes from the same process, so the lock has to exclude other
            // holders there too, not just other processes.
            Assert.Null(DataFolderLock.TryTake(_folder.Path, out var problem));
            Assert.Equal($"the data folder {_folder.Path} is in use by another running game", problem);
        }

        // The block above has disposed the first lock by now; this take fails if Dispose does not
        // release it.
        using var again = DataFolderLock.TryTake(_folder.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void AReadOnlyFolderIsStillHeldWhenItsLockFileIsThere()
    {
        // Taking and releasing once leaves the lock file behind. It has to exist before the folder
        // turns read-only, since it could not be created afterwards.
        using (DataFolderLock.TryTake(_folder.Path, out _))
        {
        }
        _folder.MakeReadOnly(_folder.Path);
        _folder.MakeReadOnly(_folder.File(DataFolderLock.FileName));

        using var first = DataFolderLock.TryTake(_folder.Path, out _);
        Assert.NotNull(first);
        Assert.True(first.IsHeld);
        // Without write access the lock must still exclude a second holder, not merely open the
        // file.
        Assert.Null(DataFolderLock.TryTake(_folder.Path, out _));
    }

    [Fact]
    public void A_folder_in_the_lock_files_place_refuses_the_start_naming_it()
    {
        var lockFile = _folder.File(DataFolderLock.FileName);
        // A directory under the lock file's name makes opening it as a file impossible, and the
        // message must say so instead of blaming another game.
        Directory.CreateDirectory(lockFile);

        Assert.Null(DataFolderLock.TryTake(_folder.Path, out var problem));
        Assert.Equal($"the data folder's lock file {lockFile} is not a file (a folder or a device is in its place); the game does not start without its lock", problem);
    }

    [Fact]
    public void A_lock_file_this_user_may_not_open_refuses_the_start_naming_it_and_why()
    {
        var lockFile = _folder.File(DataFolderLock.FileName);
        File.WriteAllText(lockFile, "");
        if (OperatingSystem.IsWindows())
        {
            return; // Unix permissions
        }
        // Just the file loses its permission bits; the folder stays usable, so the refusal comes
        // from opening the file.
        File.SetUnixFileMode(lockFile, UnixFileMode.None);

        using var held = DataFolderLock.TryTake(_folder.Path, out var problem);

        if (Environment.IsPrivilegedProcess)
        {
            // Root opens any file: the lock is held (uid 65534 runs the other half).
            Assert.NotNull(held);
            Assert.True(held.IsHeld);
            return;
        }
        Assert.Null(held);
        // The text in the parentheses is the system's reason and varies, so the message is checked
        // from both ends around it.
        Assert.StartsWith($"the data folder's lock file {lockFile} may not be opened by this user (", problem);
        Assert.EndsWith("); the game does not start without its lock", problem);
    }

    [Fact]
    public void A_lock_file_the_system_cannot_open_is_told_apart_from_a_game_holding_the_folder()
    {
        // A link to itself: the system will not open it, and no game holds anything.
        var lockFile = _folder.File(DataFolderLock.FileName);
        File.CreateSymbolicLink(lockFile, lockFile);

        Assert.Null(DataFolderLock.TryTake(_folder.Path, out var problem));
        Assert.StartsWith($"the data folder's lock file {lockFile} cannot be opened (", problem);
        Assert.EndsWith("); the game does not start without its lock", problem);
    }
}
