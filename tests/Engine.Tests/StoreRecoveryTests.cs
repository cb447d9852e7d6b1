namespace Shopkeeper.Engine.Tests;

public sealed class StoreRecoveryTests : IDisposable
{
    private const string Stamp = "20261223T021500Z";

    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("store-random-bytes.db", false)]
    [InlineData("store-truncated.db", false)]
    [InlineData("store-unreadable.db", false)]
    [InlineData("store-truncated.db", true)]
    public void AnUnreadableFileIsMovedAsideAndAFreshStoreStarts(string fixture, bool asideNameTaken)
    {
        var path = _folder.File(fixture);
        Make(fixture, path);
        var aside = $"{path}.corrupt-{Stamp}";
        if (asideNameTaken)
        {
            File.WriteAllText(aside, "an earlier copy");
            aside += "-2";
        }

        using (var store = _folder.Open(fixture))
        {
            Assert.Empty(store.Entries());
            store.SetInt("Money", 5);
        }

        Assert.True(File.Exists(aside) || Directory.Exists(aside));
        var line = Assert.Single(_folder.Log.Lines);
        Assert.StartsWith($"store {path} cannot be read (", line);
        Assert.EndsWith($"moved it to {aside} and started a fresh store", line);
        using var reopened = _folder.Open(fixture);
        Assert.Equal(5, reopened.GetInt("Money"));
        Assert.Single(_folder.Log.Lines);
    }

    private void Make(string fixture, string path)
    {
        switch (fixture)
        {
            case "store-random-bytes.db":
                var bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "store-truncated.db":
                using (var store = _folder.Open(fixture))
                {
                    for (var i = 0; i < 500; i++)
                    {
                        store.SetInt($"Stall{i}.Items", i);
                    }
                }
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }
                break;
            case "store-unreadable.db":
                // A folder where the file should be: SQLite cannot open it at all.
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "note.txt"), "not a database");
                break;
        }
    }
}
