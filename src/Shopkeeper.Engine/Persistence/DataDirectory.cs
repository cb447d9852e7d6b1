namespace Shopkeeper.Engine.Persistence;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataDirectory
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string StoreFileName = "store.db";

    /// <summary>The usual place of a program's own data on this machine's system (see the overload).</summary>
    public static string DefaultDataDirectory(Func<string, string?> getEnv) => DefaultDataDirectory(HostSystem, getEnv);

    /// <summary>The system this program runs on.</summary>
    public static DesktopSystem HostSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>Where <paramref name="system"/> keeps a program's own data: <c>%LOCALAPPDATA%\Shopkeeper</c> on
    /// Windows, <c>~/Library/Application Support/Shopkeeper</c> on macOS, and on Linux <c>$XDG_DATA_HOME/shopkeeper</c>,
    /// else <c>$HOME/.local/share/shopkeeper</c>, the XDG default. <paramref name="getEnv"/> reads an environment
    /// variable (the host passes <see cref="Environment.GetEnvironmentVariable(string)"/>; tests pass a table).</summary>
    public static string DefaultDataDirectory(DesktopSystem system, Func<string, string?> getEnv) => system switch
    {
        DesktopSystem.Windows => Path.Combine(Rooted(getEnv("LOCALAPPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Shopkeeper"),
        DesktopSystem.MacOS => Path.Combine(Home(getEnv), "Library", "Application Support", "Shopkeeper"),
        _ => XdgDataDirectory(getEnv),
    };

    /// <summary>Where every system kept the data before each had its own place: the XDG folder, which on Windows and
    /// macOS is a hidden folder in the home folder that no player looks in.</summary>
    public static string XdgDataDirectory(Func<string, string?> getEnv)
    {
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        return Rooted(getEnv("XDG_DATA_HOME")) is { } xdg
            ? Path.Combine(xdg, "shopkeeper")
            : Path.Combine(Home(getEnv), ".local", "share", "shopkeeper");
    }

    private static string? Rooted(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    private static string Home(Func<string, string?> getEnv)
    {
        var home = getEnv("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    /// <summary>Moves a save from <paramref name="old"/>, where an earlier version kept it, into
    /// <paramref name="folder"/>, once: when the old folder holds a store and the new one none. Every file and folder
    /// of the old one goes over (the settings, the log, screenshots, files set aside), the store itself last, so a
    /// move cut short is taken up again at the next start and a store never arrives without its write-ahead log; a
    /// name the new folder already has stays where it was. Returns the line for the log, or null when there was
    /// nothing to move; <paramref name="moved"/> is false when the store stayed in the old folder, which the game
    /// then plays from.</summary>
    public static string? MoveFromOldPlace(string old, string folder, out bool moved)
    {
        moved = false;
        var oldStore = Path.Combine(old, StoreFileName);
        if (Path.GetFullPath(old) == Path.GetFullPath(folder) || !File.Exists(oldStore) || File.Exists(Path.Combine(folder, StoreFileName)))
        {
            return null;
        }
        var left = new List<string>();
        var done = new List<(string From, string To)>();
        (string From, string To)? current = null;
        try
        {
            Directory.CreateDirectory(folder);
            var entries = Directory.EnumerateFileSystemEntries(old).Where(e => e != oldStore).Append(oldStore).ToList();
            foreach (var entry in entries)
            {
                var target = Path.Combine(folder, Path.GetFileName(entry));
                if (File.Exists(target) || Directory.Exists(target))
                {
                    left.Add(Path.GetFileName(entry));
                }
                else
                {
                    current = (entry, target);
                    Move(entry, target);
                    done.Add((entry, target));
                    current = null;
                }
            }
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // All back where it was, so the old folder is whole again: a store never plays without its log. A move
            // that failed after copying (across disks, or from a file that may not be removed) leaves a copy behind.
            if (current is var (from0, to0) && File.Exists(from0) && File.Exists(to0))
            {
                TryDelete(to0);
            }
            foreach (var (from, to) in Enumerable.Reverse(done))
            {
                try
                {
                    Move(to, from);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    // Then it is in the new folder, and the next start moves the rest after it.
                }
            }
            return $"the save in {old} could not be moved to {folder} ({e.Message}): the game plays from {old}";
        }
        if (left.Count == 0)
        {
            try
            {
                Directory.Delete(old);
            }
            catch (IOException)
            {
                // Something new appeared in it: it stays.
            }
        }
        return $"the save was moved from {old} to {folder}, this system's place for it"
            + (left.Count == 0 ? "" : $"; left in {old} as the new folder has them already: {string.Join(", ", left)}");
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then the next start finds a store in the new folder: a copy of the one it failed to move.
        }
    }

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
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

/// <summary>The systems the game is built for, each with its own place for the save.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}
