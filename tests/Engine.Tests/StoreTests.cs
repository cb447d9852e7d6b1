using Microsoft.Data.Sqlite;

namespace Shopkeeper.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ReadsComeFromWritesAtOnceAndAbsentKeysReadAsTheDefault()
    {
        using var store = _folder.Open("store.db");
        Assert.Equal(0, store.GetInt("Money"));
        Assert.Equal(7, store.GetInt("Money", 7));
        Assert.False(store.HasKey("Money"));

        store.SetInt("Stall2", 1);
        store.SetInt("Money", -40);

        Assert.Equal(-40, store.GetInt("Money", 7));
        Assert.True(store.HasKey("Money"));
        Assert.Equal(["Money", "Stall2"], store.Entries().Select(e => e.Key));
    }

    [Fact]
    public void CommittedWritesSurviveReopeningAndUncommittedOnesWaitForDispose()
    {
        var first = _folder.Open("store.db");
        first.SetInt("Money", 120);
        first.Commit();
        first.SetInt("Level", 3);

        using (var meanwhile = _folder.Open("store.db"))
        {
            Assert.Equal(120, meanwhile.GetInt("Money"));
            Assert.False(meanwhile.HasKey("Level"));
        }
        first.Dispose();

        using var reopened = _folder.Open("store.db");
        Assert.Equal(120, reopened.GetInt("Money"));
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Empty(_folder.Log.Lines);
    }

    [Fact]
    public void EraseAllClearsTheFileButKeepsWritesMadeAfterItInTheSameFrame()
    {
        using (var store = _folder.Open("store.db"))
        {
            store.SetInt("Money", 120);
            store.SetInt("Level", 3);
            store.Commit();

            store.DeleteAll();
            Assert.False(store.HasKey("Money"));
            store.SetInt("Tutorial", 1);
            store.Commit();
        }

        using var reopened = _folder.Open("store.db");
        Assert.Equal([new KeyValuePair<string, int>("Tutorial", 1)], reopened.Entries());
    }

    [Fact]
    public void ACommitIsOneTransactionAndAFailedOneIsRetriedByTheNext()
    {
        using var store = _folder.Open("store.db");
        using var other = _folder.Connect("store.db");
        // The file refuses one key, so the commit fails part-way through its writes.
        Run(other, "CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'Refused' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        store.SetInt("Money", 120);
        store.SetInt("Level", 3);
        store.SetInt("Refused", 1);

        store.Commit();

        Assert.Equal(0L, Run(other, "SELECT COUNT(*) FROM kv"));
        Assert.Contains(_folder.Log.Lines, l => l.Contains("saving failed") && l.Contains("3 changes are kept"));
        Assert.Equal(3, store.PendingCount);

        Run(other, "DROP TRIGGER refuse");
        store.Commit();

        Assert.Equal(3L, Run(other, "SELECT COUNT(*) FROM kv"));
        Assert.Equal(0, store.PendingCount);
        Assert.Contains(_folder.Log.Lines, l => l.EndsWith("saved again"));
    }

    [Fact]
    public void AFileThatVanishesIsWrittenAfreshWithEveryKey()
    {
        using (var store = _folder.Open("store.db"))
        {
            store.SetInt("Money", 120);
            store.Commit();
            foreach (var f in Directory.GetFiles(_folder.Path))
            {
                File.Delete(f);
            }

            store.SetInt("Level", 3);
            store.Commit();
        }

        using var reopened = _folder.Open("store.db");
        Assert.Equal(120, reopened.GetInt("Money"));
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Contains(_folder.Log.Lines, l => l.Contains("vanished"));
    }

    [Theory]
    [InlineData("/home/ann/.data", "/home/ann", "/home/ann/.data/shopkeeper")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/shopkeeper")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/shopkeeper")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/shopkeeper")]
    public void TheDataFolderFollowsTheXdgRules(string? xdgDataHome, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.DefaultDataDirectory(name => env.GetValueOrDefault(name)));
    }

    private static object? Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
