/*
 * Checks that FileNode tells files, folders, links, missing paths and devices apart by looking at
 * the node itself, not at its name or at what a link points to.
 */
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Engine.Tests;

public sealed class FileNodeTests : IDisposable
{
    private readonly TempFolder _temp = new("shopkeeper-node-");

    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Each_kind_of_node_is_told_apart_and_a_link_is_not_followed()
    {
        var file = Path.Combine(_dir, "full");
        File.WriteAllText(file, "a plain file named like the device");
        var link = Path.Combine(_dir, "link");
        // The link would lead to a device if it were followed. Creating it does not need the
        // target, so this also works where /dev/full does not exist.
        File.CreateSymbolicLink(link, "/dev/full");

        Assert.Equal(FileNodeKind.File, FileNode.Of(file));
        Assert.Equal(FileNodeKind.Folder, FileNode.Of(_dir));
        Assert.Equal(FileNodeKind.Link, FileNode.Of(link));
        Assert.Equal(FileNodeKind.Missing, FileNode.Of(Path.Combine(_dir, "none")));
        Assert.False(FileNode.IsCharacterDevice(file));
        Assert.False(FileNode.IsCharacterDevice(link));
        // The device checks depend on /dev/null being a character device, so they run on Linux
        // alone.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(FileNodeKind.Special, FileNode.Of("/dev/null"));
            Assert.True(FileNode.IsCharacterDevice("/dev/null"));
        }
    }
}
