namespace Shopkeeper.Game;

/// <summary>Where the level the game ships lives: the one place that knows its path in the content folder, for the
/// program, the tests and the benchmarks alike.</summary>
public static class ShippedLevelFile
{
    /// <summary>The level's path under the folder the content sits in (the repository root, or a published build's).</summary>
    public const string RelativePath = "content/scenes/shop.json";

    /// <summary>The level under <paramref name="directory"/> or the nearest of its ancestors that holds it (a build
    /// output sits a few levels below the repository root); null when none does.</summary>
    public static string? FindAbove(string directory)
    {
        for (var dir = new DirectoryInfo(directory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, RelativePath);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The level found from the running assembly's folder; a missing one is a broken checkout.</summary>
    public static string FromBuildOutput =>
        FindAbove(AppContext.BaseDirectory) ?? throw new FileNotFoundException(RelativePath + " not found above " + AppContext.BaseDirectory);
}
