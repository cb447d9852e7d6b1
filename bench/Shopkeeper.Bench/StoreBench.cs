using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine;

namespace Shopkeeper.Bench;

/// <summary>A busy frame for the SQLite store: 100 keys change, then the end-of-frame commit writes them in one
/// transaction, in a file under the temp folder. Goal: under 2% of a 16.7 ms frame.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class StoreBench
{
    private const int Writes = 100;

    private readonly string[] _keys = new string[Writes];
    private string _folder = null!;
    private SqliteKeyValueStore _store = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("shopkeeper-bench-").FullName;
        _store = new SqliteKeyValueStore(Path.Combine(_folder, DataDirectory.StoreFileName), new TextLog(Console.Error, null), TimeProvider.System);
        for (var i = 0; i < Writes; i++)
        {
            _keys[i] = $"Stall{i}.ItemsCount";
            _store.SetInt(_keys[i], 0);
        }
        _store.Commit();
    }

    [Benchmark]
    public void HundredWritesThenCommit()
    {
        // New values every round, so every key is really written.
        _round++;
        for (var i = 0; i < Writes; i++)
        {
            _store.SetInt(_keys[i], _round + i);
        }
        _store.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
