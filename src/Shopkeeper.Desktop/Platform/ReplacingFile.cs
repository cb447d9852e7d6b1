using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Desktop.Platform;

/// <summary>Writes a file the player named whole or not at all: the bytes go to a new file beside it, are flushed
/// to the disk, and only then take the name, so a full disk or a kill leaves what was there before. Nothing is
/// removed that was not made here: a folder, a device or a pipe in the name's place is refused, not replaced.</summary>
internal static class ReplacingFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> (through a link, to the file it names);
    /// null when written, else why not, in a few words.</summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Path.GetFullPath(path);
        if (FileNode.Of(target) == FileNodeKind.Link)
        {
            target = File.ResolveLinkTarget(target, returnFinalTarget: true)?.FullName ?? target;
        }
        switch (FileNode.Of(target))
        {
            case FileNodeKind.Folder:
                return "a folder has that name";
            case FileNodeKind.Special:
                return "it is a device or a pipe, not a file";
            case FileNodeKind.Link:
                return "it is a link that leads nowhere";
        }
        var dir = Path.GetDirectoryName(target)!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(target)}.{Environment.ProcessId}.new");
        try
        {
            Directory.CreateDirectory(dir);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return e.Message;
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done about a file the disk will not let go; it is ours and harmless.
        }
    }
}
