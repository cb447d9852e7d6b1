using Shopkeeper.Game;

namespace Shopkeeper.Desktop;

/// <summary>Finds the shipped level when no --scene is given.</summary>
internal static class ContentLocator
{
    public const string DefaultScene = ShippedLevelFile.RelativePath;

    /// <summary>The level under the working directory, else under the nearest ancestor of the program's folder that
    /// holds it (a build output sits a few levels below the repository root); null when neither has it.</summary>
    public static string? FindDefaultScene(string workingDirectory, string programDirectory)
    {
        var here = Path.Combine(workingDirectory, DefaultScene);
        if (File.Exists(here))
        {
            return Path.GetFullPath(here);
        }
        return ShippedLevelFile.FindAbove(programDirectory);
    }
}
