using Shopkeeper.Engine.Data;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop.Platform;

/// <summary>Finds the content manifest the game plays from.</summary>
internal static class ContentLocator
{
    public const string Manifest = ContentManifest.RelativePath;

    /// <summary>The manifest under the working directory, else under the nearest ancestor of the program's folder
    /// that holds it (a build output sits a few levels below the repository root); null when neither has it.</summary>
    public static string? FindManifest(string workingDirectory, string programDirectory)
    {
        var here = Path.Combine(workingDirectory, Manifest);
        if (File.Exists(here))
        {
            return Path.GetFullPath(here);
        }
        return ShippedLevelFile.FindAbove(programDirectory, Manifest);
    }
}
