using System.Diagnostics;
using Raylib_cs;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Keys;

/// <summary>A move between the chain's locations in the window, as the Locations menu's Travel makes it: the frame
/// that lets the running shop go, loads the next location and draws its first picture, and the frame after it, each
/// timed whole (wall and the process's processor time, all threads). The shipped manifest's chain with every
/// location open, moved round (corner, bakery, harbour, corner, ...) after a second of play in each; the first move
/// to each location is its first load in the process. Goal: the move under 300 ms.</summary>
internal static class LocationSwitchFrames
{
    public static void Run(int rounds)
    {
        var manifest = ShippedLevelFile.Manifest;
        var store = new MemoryKeyValueStore();
        foreach (var l in manifest.Locations.SkipLast(1))
        {
            store.SetLong(SaveKeys.ChainFinished(l.Id), 1);
        }
        var host = new GameHost(manifest.Locations[0].LevelPath, store, new MemoryLog(), templates: ShippedLevelFile.Templates, chain: manifest.Locations);
        using var renderer = new SceneRenderer();
        var process = Process.GetCurrentProcess();
        Play(60);
        var count = manifest.Locations.Count;
        var warm = new List<double>();
        for (var move = 1; move <= rounds * count; move++)
        {
            var to = move % count;
            if (!host.Chain.TravelTo(to))
            {
                throw new InvalidOperationException($"the chain refused to travel to {manifest.Locations[to].Id}");
            }
            var (wall, cpu) = Timed(() => Play(1));
            var (nextWall, nextCpu) = Timed(() => Play(1));
            var first = move <= count;
            Console.WriteLine($"move {move} to {manifest.Locations[to].Id}{(first ? " (first load)" : "")}: {wall:0.0} ms wall, {cpu:0.0} ms processor; " +
                $"the frame after {nextWall:0.0} ms, {nextCpu:0.0} ms");
            if (!first)
            {
                warm.Add(wall);
            }
            Play(59);
        }
        warm.Sort();
        Console.WriteLine($"warm moves: median {warm[warm.Count / 2]:0.0} ms wall, worst {warm[^1]:0.0} ms");

        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Scene.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                host.Frame(1f / 60f);
                renderer.Draw(host.Scene, null);
            }
        }

        (double Wall, double Cpu) Timed(Action what)
        {
            process.Refresh();
            var before = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            what();
            var wall = clock.Elapsed.TotalMilliseconds;
            process.Refresh();
            return (wall, (process.TotalProcessorTime - before).TotalMilliseconds);
        }
    }
}
