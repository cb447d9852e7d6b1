namespace Shopkeeper.Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataDirectory
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string StoreFileName = "store.db";

    /// <summary><c>$XDG_DATA_HOME/shopkeeper</c>, else <c>$HOME/.local/share/shopkeeper</c>, the XDG default.
    /// <paramref name="getEnv"/> reads an environment variable (the host passes
    /// <see cref="Environment.GetEnvironmentVariable(string)"/>; tests pass a table).</summary>
    public static string DefaultDataDirectory(Func<string, string?> getEnv)
    {
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "shopkeeper");
        }
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", "shopkeeper");
    }

    /// <summary>Makes sure <paramref name="folder"/> (a full path) is a folder, creating it and the folders above it
    /// when missing; null when it is, else what is wrong, naming the path.</summary>
    public static string? Prepare(string folder)
    {
        if (File.Exists(folder))
        {
            return $"{folder} is a file, not a folder";
        }
        for (var above = Path.GetDirectoryName(folder); above != null; above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
            {
                return $"{folder} cannot be a folder: {above} is a file";
            }
            if (Directory.Exists(above))
            {
                break;
            }
        }
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{folder} cannot be created: {e.Message}";
        }
    }
}
