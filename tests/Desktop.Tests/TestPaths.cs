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

    /// <summary>A fresh empty folder under the system's temporary folder.</summary>
    public static string NewTempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shopkeeper-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
