using System.Diagnostics;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Autoplay;

namespace Shopkeeper.Bench;

/// <summary>The long soak: the autopilot plays the shipped level headless for hours of game time on a real store
/// file, the watch checks every game minute; prints the figures and fails on any breach.</summary>
internal static class SoakRun
{
    public static int Run(double hours)
    {
        var folder = Directory.CreateTempSubdirectory("shopkeeper-soak-");
        try
        {
            var log = new TextLog(TextWriter.Null, Path.Combine(folder.FullName, "soak.log"));
            Soak.Result result;
            var clock = Stopwatch.StartNew();
            using (var store = new SqliteKeyValueStore(Path.Combine(folder.FullName, "store.db"), log, TimeProvider.System, null))
            {
                result = Soak.Run(ShippedLevel.Path, store, log, (float)(hours * 3600), seed: 1, templates: ShippedLevelFile.Templates);
            }
            var wall = clock.Elapsed.TotalSeconds;
            foreach (var line in Soak.Figures(result))
            {
                Console.WriteLine(line);
            }
            Console.WriteLine($"wall time: {wall:0.0} s, {result.GameSeconds / 60 / wall:0} game minutes a wall second");
            log.Dispose();
            return result.Passed ? 0 : 1;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
