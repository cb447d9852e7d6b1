using System.Globalization;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Game.Autoplay;

/// <summary>A long headless run of the autopilot on a level, locations ending and starting again as they come,
/// watched by <see cref="SoakWatch"/>: what bench/soak.sh runs for eight game hours and the tests for half an hour.</summary>
public static class Soak
{
    public sealed record Result(SoakWatch Watch, PlayRecord Record, Autopilot Pilot, double GameSeconds, int Locations, long Frames)
    {
        public bool Passed => Watch.Breaches.Count == 0 && Pilot.IsPlaying;
    }

    /// <summary>Plays <paramref name="seconds"/> of game time at 60 Hz, the level loaded against <paramref name="templates"/>.</summary>
    /// <para>With <paramref name="untilLocationEnds"/> it stops at the frame the first location ends.</para>
    public static Result Run(string scenePath, IKeyValueStore store, ILog log, float seconds, int seed = 1, TemplateLibrary? templates = null,
        bool untilLocationEnds = false)
    {
        var counting = new CountingLog(log);
        var host = new GameHost(scenePath, store, counting, seed, templates: templates);
        var pilot = new Autopilot();
        host.Devices = pilot;
        var watch = new SoakWatch(host, counting);
        var record = new PlayRecord();
        var frames = (long)Math.Round(seconds * 60.0);
        for (long i = 0; i < frames && pilot.IsPlaying; i++)
        {
            host.Frame(1f / 60f);
            record.Observe(host.Scene);
            watch.AfterFrame();
            if (untilLocationEnds && host.ReloadCount > 0)
            {
                break;
            }
        }
        host.Close();
        return new Result(watch, record, pilot, host.Clock.TimeAsDouble, host.ReloadCount, frames);
    }

    /// <summary>The figures of a soak, one a line, and its breaches.</summary>
    public static IEnumerable<string> Figures(Result r)
    {
        var w = r.Watch;
        yield return F($"game time: {r.GameSeconds / 3600:0.00} h, {w.MinutesChecked} minutes checked");
        yield return F($"locations ended and started again: {r.Locations}");
        yield return F($"scene objects at most: first hour {w.ObjectsAtMostFirstHour}, after it {w.ObjectsAtMostAfter}");
        yield return F($"pooled copies at most: first hour {w.PooledAtMostFirstHour}, after it {w.PooledAtMostAfter}");
        yield return F($"longest a visitor stood still: {w.LongestStandStill:0.0} s (patience {w.Patience:0} s)");
        yield return F($"walked out angry: {r.Record.AngryLeft}; purchases: {r.Record.Purchases.Count}");
        if (r.Pilot.Stuck != null)
        {
            yield return "autopilot: " + r.Pilot.Stuck;
        }
        yield return F($"breaches: {w.Breaches.Count}");
        foreach (var b in w.Breaches.Take(50))
        {
            yield return "  " + b;
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
