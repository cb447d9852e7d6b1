using System.Diagnostics;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Bench;

/// <summary>A move between the chain's locations, as the Locations menu's Travel makes it: the frame in which the
/// running shop is let go and the next location's level is read, built and started, timed whole (wall and the
/// process's processor time). The shipped manifest's chain with every location open; the moves go round it
/// (corner, bakery, harbour, corner, ...), so the first move to each location is its first load in the process and
/// the later rounds show a load with everything warm. Goal: under 300 ms.</summary>
internal static class LocationSwitch
{
    public static int Run(int rounds)
    {
        var manifest = ShippedLevelFile.Manifest;
        var store = new MemoryKeyValueStore();
        // Every location open: each one before the last finished.
        foreach (var l in manifest.Locations.SkipLast(1))
        {
            store.SetLong(SaveKeys.ChainFinished(l.Id), 1);
        }
        var started = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var host = new GameHost(manifest.Locations[0].LevelPath, store, new MemoryLog(), seed: 1, templates: ShippedLevelFile.Templates,
            chain: manifest.Locations);
        Console.WriteLine($"start in {manifest.Locations[0].Id}: {started.Elapsed.TotalMilliseconds:0.0} ms wall, " +
            $"{(Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds:0.0} ms processor");
        host.Run(1f);
        var count = manifest.Locations.Count;
        var warm = new List<double>();
        for (var move = 1; move <= rounds * count; move++)
        {
            var to = move % count;
            if (!host.Chain.TravelTo(to))
            {
                throw new InvalidOperationException($"the chain refused to travel to {manifest.Locations[to].Id}");
            }
            var reloads = host.ReloadCount;
            var wall = Stopwatch.StartNew();
            var before = Process.GetCurrentProcess().TotalProcessorTime;
            host.Frame(1f / 60f);
            var ms = wall.Elapsed.TotalMilliseconds;
            var processor = (Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds;
            if (host.ReloadCount != reloads + 1 || host.Chain.CurrentIndex != to)
            {
                throw new InvalidOperationException("the move did not load the location");
            }
            var first = move < count + 1;
            Console.WriteLine($"move {move} to {manifest.Locations[to].Id}{(first ? " (first load)" : "")}: {ms:0.0} ms wall, {processor:0.0} ms processor");
            if (!first)
            {
                warm.Add(ms);
            }
            host.Run(1f);
        }
        if (warm.Count > 0)
        {
            warm.Sort();
            Console.WriteLine($"warm moves: median {warm[warm.Count / 2]:0.0} ms wall, worst {warm[^1]:0.0} ms");
        }
        return 0;
    }
}
