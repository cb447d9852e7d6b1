/*
 * Checks that a data folder can be held by one holder at a time, using a folder of its own for
 * each test and disposing the lock to free it again.
 */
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
            Assert.Equal("", none);

            Assert.Null(DataFolderLock.TryTake(_folder.Path, out var problem));
            Assert.Equal($"the data folder {_folder.Path} is in use by another running game", problem);
        }

        // The block above has disposed the first lock, so the folder must be free to take.
        using var again = DataFolderLock.TryTake(_folder.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void AReadOnlyFolderIsStillHeldWhenItsLockFileIsThere()
    {
        // Taken and released at once just to create the lock file, which could not be made after
        // the folder turns read-only.
        using (DataFolderLock.TryTake(_folder.Path, out _))
        {
        }
        _folder.MakeReadOnly(_folder.Path);
        _folder.MakeReadOnly(_folder.File(DataFolderLock.FileName));

        using var first = DataFolderLock.TryTake(_folder.Path, out _);
        Assert.NotNull(first);
        Assert.True(first.IsHeld);
        Assert.Null(DataFolderLock.TryTake(_folder.Path, out _));
    }
}
