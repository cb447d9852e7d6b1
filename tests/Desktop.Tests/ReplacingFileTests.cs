using System.Diagnostics;
using Shopkeeper.Desktop.Platform;

namespace Shopkeeper.Desktop.Tests;

/// <summary>A file the player named (a screenshot) is written whole beside its name and then takes it: what was
/// there stays when the write fails, and a folder or a pipe of that name is never replaced.</summary>
public sealed class ReplacingFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    // what stands at the name before, the problem said ("" when written)
    [InlineData("nothing", "")]
    [InlineData("an older picture", "")]
    [InlineData("a link to an older picture", "")]
    [InlineData("a folder", "a folder has that name")]
    [InlineData("a named pipe", "it is a device or a pipe, not a file")]
    public void The_bytes_take_the_name_whole_or_nothing_there_changes(string before, string problem)
    {
        var path = Path.Combine(_temp.Path, "shot.png");
        var older = Path.Combine(_temp.Path, "older.png");
        switch (before)
        {
            case "an older picture":
                File.WriteAllText(path, "old");
                break;
            case "a link to an older picture":
                File.WriteAllText(older, "old");
                File.CreateSymbolicLink(path, older);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a named pipe":
                using (var p = Process.Start("mkfifo", [path]))
                {
                    p.WaitForExit();
                }
                break;
        }
        var entries = Directory.GetFileSystemEntries(_temp.Path).Order().ToList();

        var said = ReplacingFile.Write(path, "new"u8);

        Assert.Equal(problem, said ?? "");
        // Nothing is left beside it, written or not.
        Assert.Equal(before == "nothing" ? [path] : entries, Directory.GetFileSystemEntries(_temp.Path).Order().ToList());
        if (problem == "")
        {
            Assert.Equal("new", File.ReadAllText(path));
            Assert.Equal(before == "a link to an older picture", File.ResolveLinkTarget(path, false) != null);
        }
        else
        {
            Assert.Equal(before == "a folder", Directory.Exists(path));
        }
    }

    [SmallDiskFact(asNobody: false)]
    public void A_full_disk_says_why_and_keeps_the_older_file()
    {
        using var disk = new SmallDisk(256);
        var path = Path.Combine(disk.Path, "shot.png");
        File.WriteAllText(path, "old");

        var said = ReplacingFile.Write(path, new byte[1024 * 1024]);

        Assert.NotNull(said);
        Assert.Contains("space", said, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(disk.Path));
    }
}
