/*
 * Plays the shipped level under the autopilot for 1800 s of game time, starting from an empty
 * in-memory store, then checks both the result object and the text figures made from it.
 */
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Autoplay;

namespace Shopkeeper.Game.Tests;

public class SoakTests
{
    [Fact]
    public void Half_an_hour_of_autopilot_play_keeps_every_coin_accounted_for_and_nothing_growing()
    {
        var log = new MemoryLog();

        var result = Soak.Run(ShippedLevel.Path, new MemoryKeyValueStore(), log, 30 * 60, templates: ShippedLevelFile.Templates);

        Assert.Empty(result.Watch.Breaches);
        Assert.Empty(log.Errors);
        Assert.True(result.Pilot.IsPlaying);
        Assert.Equal(30, result.Watch.MinutesChecked);
        // Locations end and start again on their own: the half hour holds several.
        Assert.InRange(result.Locations, 3, 10);
        // The upper bound follows the patience the run reports, leaving 5 s over it; the lower
        // bound of 1 shows that standing visitors were measured at all.
        Assert.InRange(result.Watch.LongestStandStill, 1, result.Watch.Patience + 5);
        Assert.True(result.Passed);
        Assert.Equal(result.Locations, result.Record.LocationsEnded);
        var figures = Soak.Figures(result).ToList();
        Assert.Equal("game time: 0.50 h, 30 minutes checked", figures[0]);
        Assert.Contains($"locations ended and started again: {result.Locations}", figures);
        Assert.Equal("breaches: 0", figures[^1]);
    }
}
