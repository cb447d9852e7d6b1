using Shopkeeper.Engine.Data;

namespace Shopkeeper.Game;

/// <summary>Where the content the game ships lives: the one place that knows the paths of its manifest and its
/// first level in the content folder, for the program, the tests and the benchmarks alike.</summary>
public static class ShippedLevelFile
{
    /// <summary>The level's path under the folder the content sits in (the repository root, or a published build's).</summary>
    public const string RelativePath = "content/scenes/shop.json";

    private static readonly Lazy<ContentManifest> ShippedManifest = new(() =>
        ContentManifest.LoadFile(FindAbove(AppContext.BaseDirectory, ContentManifest.RelativePath)
            ?? throw new FileNotFoundException(ContentManifest.RelativePath + " not found above " + AppContext.BaseDirectory)));

    private static readonly Lazy<TemplateLibrary> ShippedTemplates = new(() => ShippedManifest.Value.LoadTemplates());

    /// <summary>The level under <paramref name="directory"/> or the nearest of its ancestors that holds it (a build
    /// output sits a few levels below the repository root); null when none does.</summary>
    public static string? FindAbove(string directory) => FindAbove(directory, RelativePath);

    /// <summary><paramref name="relativePath"/> under <paramref name="directory"/> or the nearest of its ancestors
    /// that holds it; null when none does.</summary>
    public static string? FindAbove(string directory, string relativePath)
    {
        for (var dir = new DirectoryInfo(directory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relativePath);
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

    /// <summary>The shipped content manifest, found from the running assembly's folder and read once.</summary>
    public static ContentManifest Manifest => ShippedManifest.Value;

    /// <summary>The shipped shared templates (the manifest's template files), read once: they never change in play.</summary>
    public static TemplateLibrary Templates => ShippedTemplates.Value;
}
