using Microsoft.Data.Sqlite;

namespace Shopkeeper.Engine.Tests;

/// <summary>A fresh folder per test for store files, removed afterwards.</summary>
internal sealed class StoreTestFolder : IDisposable
{
    /// <summary>The moment every test store believes it is, so the moved-aside names are known.</summary>
    public static readonly DateTimeOffset Now = new(2026, 12, 23, 2, 15, 0, TimeSpan.Zero);

    public StoreTestFolder() =>
        Path = Directory.CreateDirectory(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shopkeeper-store-" + Guid.NewGuid().ToString("N"))).FullName;

    public string Path { get; }

    public MemoryLog Log { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public SqliteKeyValueStore Open(string name) => new(File(name), Log, new FixedTime(Now));

    /// <summary>A second connection to the file, as another program would see it.</summary>
    public SqliteConnection Connect(string name)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File(name), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
