using System.Diagnostics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Autoplay;

namespace Shopkeeper.Bench;

/// <summary>How fast the autopilot plays headless (game minutes a wall second, the whole game included) and what
/// it costs itself: its input step and the report's recorder, each timed around its own call, as a share of the
/// frame it ran in and of the 16.7 ms frame budget. One location of the shipped level, played three times after a
/// warm-up.</summary>
internal static class AutopilotSpeed
{
    public static int Run()
    {
        Play(out _);
        var results = Enumerable.Range(0, 3).Select(_ => Play(out var r) ? r : throw new InvalidOperationException("the location did not end")).ToList();
        foreach (var r in results)
        {
            Console.WriteLine($"{r.GameSeconds / 60:0.0} game min in {r.Wall:0.00} s: {r.GameSeconds / 60 / r.Wall:0} game min a wall second ({r.GameSeconds / r.Wall:0}x real time); " +
                $"frame {r.Wall / r.Frames * 1e6:0.0} µs, autopilot {r.Pilot / r.Frames * 1e6:0.00} µs ({r.Pilot / r.Wall:P1} of the frame, " +
                $"{r.Pilot / r.Frames * 60:P3} of 16.7 ms), recorder {r.Record / r.Frames * 1e6:0.00} µs ({r.Record / r.Wall:P1})");
        }
        return 0;
    }

    private sealed record Figures(double GameSeconds, long Frames, double Wall, double Pilot, double Record);

    private static bool Play(out Figures figures)
    {
        var host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), seed: 1, templates: ShippedLevelFile.Templates);
        var timed = new Timed(new Autopilot());
        host.Devices = timed;
        var record = new PlayRecord();
        var recordTicks = 0L;
        var frames = 0L;
        var wall = Stopwatch.StartNew();
        while (host.ReloadCount == 0 && frames < 60 * 3600)
        {
            host.Frame(1f / 60f);
            var t = Stopwatch.GetTimestamp();
            record.Observe(host.Scene);
            recordTicks += Stopwatch.GetTimestamp() - t;
            frames++;
        }
        var seconds = wall.Elapsed.TotalSeconds;
        figures = new Figures(host.Clock.TimeAsDouble, frames, seconds, timed.Ticks / (double)Stopwatch.Frequency, recordTicks / (double)Stopwatch.Frequency);
        return host.ReloadCount > 0;
    }

    private sealed class Timed(IInputSource inner) : IInputSource
    {
        public long Ticks { get; private set; }

        public void Sample(Scene scene)
        {
            var t = Stopwatch.GetTimestamp();
            inner.Sample(scene);
            Ticks += Stopwatch.GetTimestamp() - t;
        }
    }
}
