using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Bench;

/// <summary>What the SQLite store costs. On the frame: 100 keys changing (the game's writes land in memory and the
/// writer's queue; the frame never commits). Off the frame: the writer's transaction of a 100-key batch, in a file
/// under the temp folder.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class StoreBench
{
    private const int Writes = 100;

    private readonly string[] _keys = new string[Writes];
    private readonly StoreBatch _batch = new();
    private string _folder = null!;
    private SqliteKeyValueStore _store = null!;
    private StoreFile _file = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("shopkeeper-bench-").FullName;
        var log = new TextLog(Console.Error, null);
        _store = new SqliteKeyValueStore(Path.Combine(_folder, DataDirectory.StoreFileName), log, TimeProvider.System);
        _file = StoreFile.OpenForWriting(Path.Combine(_folder, "batches.db"), log, new(), out _)!;
        for (var i = 0; i < Writes; i++)
        {
            _keys[i] = $"Stall{i}.ItemsCount";
        }
    }

    [Benchmark]
    public void HundredWritesOnTheFrame()
    {
        // New values every round, so every key really changes.
        _round++;
        for (var i = 0; i < Writes; i++)
        {
            _store.SetLong(_keys[i], _round + i);
        }
    }

    [Benchmark]
    public void HundredKeyBatchCommittedByTheWriter()
    {
        _round++;
        _batch.Clear();
        for (var i = 0; i < Writes; i++)
        {
            _batch.Values[_keys[i]] = _round + i;
        }
        _file.Write(_batch);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _file.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A minute of the shipped level at 60 frames a second, the wallet changing in every frame: the worst
    /// frame (the game's frame plus its store writes) and the writer's transactions per second. With
    /// <paramref name="inMemory"/> the same run on the in-memory store, as the control: what the machine and the
    /// game's frame cost without any disk.</summary>
    public static int RunMinute(float seconds, bool inMemory)
    {
        var scene = ShippedLevel.Path;
        var folder = Directory.CreateTempSubdirectory("shopkeeper-bench-").FullName;
        try
        {
            var log = new MemoryLog();
            using var sqlite = new SqliteKeyValueStore(Path.Combine(folder, DataDirectory.StoreFileName), log, TimeProvider.System);
            IKeyValueStore store = inMemory ? new MemoryKeyValueStore() : sqlite;
            var host = new GameHost(scene, store, log);
            var wallet = host.Scene.Container.Resolve<IMoneyTransaction>();
            var frames = (int)(seconds * 60f);
            var times = new double[frames];
            // The wallet's change alone: its signal and its two store writes, where a frame could wait on the store.
            var writes = new double[frames];
            var gcBefore = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                wallet.AddMoney(10);
                var written = clock.Elapsed.TotalMilliseconds;
                host.Frame(1f / 60f);
                var end = clock.Elapsed.TotalMilliseconds;
                times[i] = end - start;
                writes[i] = written - start;
                // Paced like a window at 60 Hz, so the writer runs beside frames as it does in play.
                var next = (i + 1) * 1000.0 / 60.0;
                while (clock.Elapsed.TotalMilliseconds < next)
                {
                    Thread.Sleep(1);
                }
            }
            var elapsed = clock.Elapsed.TotalSeconds;
            sqlite.Flush();
            var worst = Enumerable.Range(0, frames).OrderByDescending(i => times[i]).Take(5).ToList();
            // The first second also compiles the game's code as it first runs: reported apart.
            var settled = times.Skip(60).ToArray();
            Array.Sort(settled);
            Console.WriteLine($"{(inMemory ? "in-memory store (control)" : "SQLite store")}: {frames} frames in {elapsed:F1} s, wallet changed in every frame");
            Console.WriteLine("worst frames: " + string.Join(", ", worst.Select(i => $"#{i} {times[i]:F3} ms")));
            Console.WriteLine($"after the first second: worst {settled[^1]:F3} ms; 99.9th percentile {settled[(int)(settled.Length * 0.999)]:F3} ms; median {settled[settled.Length / 2]:F3} ms");
            Console.WriteLine($"frames over 2 ms: {times.Count(t => t > 2.0)} ({settled.Count(t => t > 2.0)} after the first second); over 5 ms: {times.Count(t => t > 5.0)}");
            Console.WriteLine($"the wallet's change and its store writes: worst {writes.Skip(60).Max():F3} ms after the first second ({writes.Max():F3} ms with it), median {writes.Order().ElementAt(frames / 2) * 1000:F1} µs");
            Console.WriteLine($"transactions: {sqlite.Commits} ({sqlite.Commits / elapsed:F1} per second)");
            Console.WriteLine($"saved balance: {store.GetLong(SaveKeys.Money)}; log lines: {log.Lines.Count}; GCs gen0/1/2 during the run: {GC.CollectionCount(0) - gcBefore}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
