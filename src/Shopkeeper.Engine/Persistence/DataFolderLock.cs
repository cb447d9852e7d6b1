namespace Shopkeeper.Engine;

/// <summary>Holds the data folder for one running game, so two games never write one save over each other. The
/// lock is the operating system's on an open file in the folder: it goes with the process, however that ends.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shopkeeper.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>False when the folder is read-only and no lock file could be made there: nothing can be saved in it
    /// then, so a second game cannot overwrite anything either.</summary>
    public bool IsHeld => _file != null;

    /// <summary>Takes the lock on <paramref name="folder"/> (an existing folder); null with the reason when another
    /// running game holds it.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = "";
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return TakeReadOnly(path, out problem);
        }
        catch (IOException)
        {
            problem = $"the data folder {folder} is in use by another running game";
            return null;
        }
    }

    private static DataFolderLock? TakeReadOnly(string path, out string problem)
    {
        problem = "";
        if (!File.Exists(path))
        {
            return new DataFolderLock(null);
        }
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            problem = $"the data folder {Path.GetDirectoryName(path)} is in use by another running game";
            return null;
        }
    }

    public void Dispose() => _file?.Dispose();
}
