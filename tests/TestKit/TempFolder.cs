namespace Shopkeeper.TestKit;

/// <summary>A fresh folder of the test's own (made by the system, so only this user may enter it), removed with
/// everything in it when the test is done.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "shopkeeper-tests-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>A path in the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
