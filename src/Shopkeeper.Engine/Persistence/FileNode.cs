using System.Runtime.InteropServices;

namespace Shopkeeper.Engine.Persistence;

/// <summary>What a path names on the disk itself (a link not followed): .NET's own file calls tell a folder from a
/// file, but take a device such as /dev/full or a named pipe for a file, and replacing one of those (as root may)
/// removes something of the system's.</summary>
public enum FileNodeKind
{
    Missing,
    File,
    Folder,
    Link,
    /// <summary>A character or block device, a named pipe or a socket.</summary>
    Special,
}

public static partial class FileNode
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int LinkType = 0xA000;
    private const int CharacterDeviceType = 0x2000;

    /// <summary>The kind of node at <paramref name="path"/>. On Windows, where a path names no device, only files,
    /// folders and links are told apart.</summary>
    public static FileNodeKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            return !info.Exists && !Directory.Exists(path) ? FileNodeKind.Missing
                : info.LinkTarget != null || new DirectoryInfo(path).LinkTarget != null ? FileNodeKind.Link
                : Directory.Exists(path) ? FileNodeKind.Folder
                : FileNodeKind.File;
        }
        var mode = Mode(path);
        return mode switch
        {
            null => FileNodeKind.Missing,
            { } m when (m & TypeMask) == RegularType => FileNodeKind.File,
            { } m when (m & TypeMask) == FolderType => FileNodeKind.Folder,
            { } m when (m & TypeMask) == LinkType => FileNodeKind.Link,
            _ => FileNodeKind.Special,
        };
    }

    /// <summary>Whether <paramref name="path"/> is a character device (Linux's always-full /dev/full is one; a
    /// plain file of that name is not).</summary>
    public static bool IsCharacterDevice(string path) =>
        !OperatingSystem.IsWindows() && Mode(path) is { } m && (m & TypeMask) == CharacterDeviceType;

    // The runtime's own native part, shipped with every .NET on Unix, answers lstat in one layout on every Unix:
    // the flags, then the mode with the file type bits as POSIX numbers them. The rest of the answer is not read.
    private static int? Mode(string path)
    {
        var status = new byte[256];
        return LStat(path, status) == 0 ? BitConverter.ToInt32(status, 4) : null;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, [Out] byte[] status);
}
