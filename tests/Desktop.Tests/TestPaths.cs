namespace Shopkeeper.Desktop.Tests;

/// <summary>Where the repository, the shipped level and the built program are, found from the test assembly.</summary>
internal static class TestPaths
{
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Shopkeeper.slnx")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException("Shopkeeper.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ShippedScene => Path.Combine(RepoRoot, "content", "scenes", "shop.json");

    /// <summary>The program's own build output (same configuration as the tests), else the copy beside the tests.</summary>
    public static string DesktopDll
    {
        get
        {
            // .../tests/Desktop.Tests/bin/<Configuration>/<framework>/
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = framework.Parent!.Name;
            var own = Path.Combine(RepoRoot, "src", "Shopkeeper.Desktop", "bin", configuration, framework.Name, "Shopkeeper.Desktop.dll");
            return File.Exists(own) ? own : Path.Combine(AppContext.BaseDirectory, "Shopkeeper.Desktop.dll");
        }
    }

    /// <summary>The program run in this process, as the command line would run it, with no environment variables.</summary>
    public static (int Code, string Out, string Err) RunApp(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = App.Run(args, stdout, stderr, _ => null);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A fresh empty folder of its own under the system's temporary folder, removed when disposed.</summary>
    public static TempFolder NewTempFolder() => new(Directory.CreateTempSubdirectory("shopkeeper-test-").FullName);
}

/// <summary>A test's own folder (the system makes it for this user alone, so runs of two users never meet), removed
/// with everything in it at the end of the test.</summary>
internal sealed class TempFolder(string path) : IDisposable
{
    public string Path { get; } = path;

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
