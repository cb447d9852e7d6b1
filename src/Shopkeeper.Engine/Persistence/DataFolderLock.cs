namespace Shopkeeper.Engine.Persistence;

/// <summary>Holds the data folder for one running game, so two games never write one save over each other. The
/// lock is the operating system's on an open file in the folder: it goes with the process, however that ends.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shopkeeper.lock";

    // What .NET reports for a file another handle holds with FileShare.None, the lock taken: Windows' sharing
    // violation, or the system's "would block" from the lock call (Linux numbers it 11, macOS 35).
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>False when the folder is read-only and no lock file could be made there: nothing can be saved in it
    /// then, so a second game cannot overwrite anything either.</summary>
    public bool IsHeld => _file != null;

    /// <summary>Takes the lock on <paramref name="folder"/> (an existing folder); null with the reason when another
    /// running game holds it or the lock file cannot be opened (a folder of its name, a file this user may not
    /// open): a game that cannot hold the lock might share the save with another, so it does not start.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = "";
        if (FileNode.Of(path) is FileNodeKind.Folder or FileNodeKind.Special)
        {
            problem = $"the data folder's lock file {path} is not a file (a folder or a device is in its place); the game does not start without its lock";
            return null;
        }
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException e)
        {
            return TakeReadOnly(path, e, out problem);
        }
        catch (IOException e)
        {
            problem = Refusal(path, e);
            return null;
        }
    }

    private static DataFolderLock? TakeReadOnly(string path, UnauthorizedAccessException denied, out string problem)
    {
        problem = "";
        if (!File.Exists(path))
        {
            // A folder this user may not write: no lock file can be made, and no save either.
            return new DataFolderLock(null);
        }
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            problem = $"the data folder's lock file {path} may not be opened by this user ({denied.Message}); the game does not start without its lock";
            return null;
        }
        catch (IOException e)
        {
            problem = Refusal(path, e);
            return null;
        }
    }

    private static string Refusal(string path, IOException e) =>
        e.HResult is SharingViolation || (e.HResult == WouldBlockLinux && OperatingSystem.IsLinux()) || (e.HResult == WouldBlockMac && OperatingSystem.IsMacOS())
            ? $"the data folder {Path.GetDirectoryName(path)} is in use by another running game"
            : $"the data folder's lock file {path} cannot be opened ({e.Message}); the game does not start without its lock";

    public void Dispose() => _file?.Dispose();
}
