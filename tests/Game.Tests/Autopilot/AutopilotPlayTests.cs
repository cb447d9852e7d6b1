using System.Text.RegularExpressions;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

public class AutopilotPlayTests
{
    /// <summary>The first measured run of the shipped level as it is tuned ended the location at 6.6 game minutes
    /// (396 s, seed 1; 5.4 min since the queue and camera changes): the bound is that and a fifth more.</summary>
    private const double LocationBound = 8 * 60;

    private static (GameHost Host, Autopilot Pilot, PlayRecord Record) Play(string? level = null, int seed = 1, double seconds = LocationBound)
    {
        var host = level == null ? ShippedLevel.Start(seed: seed) : new GameHost(level, new MemoryKeyValueStore(), new MemoryLog(), seed, templates: ShippedLevelFile.Templates);
        var pilot = new Autopilot();
        host.Devices = pilot;
        var record = new PlayRecord();
        while (host.ReloadCount == 0 && pilot.IsPlaying && host.Clock.TimeAsDouble < seconds)
        {
            host.Frame(1f / 60f);
            record.Observe(host.Scene);
        }
        return (host, pilot, record);
    }

    [Fact]
    public void It_plays_the_shipped_location_from_a_fresh_install_to_its_end_within_the_bound()
    {
        var (host, pilot, record) = Play();

        Assert.Equal(1, host.ReloadCount);
        Assert.True(pilot.IsPlaying);
        Assert.Empty(ShippedLevel.Errors(host));
        var unlocks = record.Purchases.Where(p => p.Kind == "unlock").Select(p => p.Name).ToList();
        Assert.Equal(["AreaB", "AreaC", "Stall1", "Stall2", "Stall3", "Stall4", "Stall5", "Stall6"], unlocks.Order());
        Assert.Equal("AreaC", unlocks[^1]);
        // The level's promise: no wait for the next purchase over two minutes.
        Assert.InRange(PlayReport.LongestWait(record), 0, 120);
    }

    /// <summary>The Bakery Market as tuned ends in 12.4 to 14.5 game minutes over seeds 1 to 5: the bound is 15
    /// minutes and a fifth more.</summary>
    private const double BakeryBound = 18 * 60;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void It_plays_the_bakery_from_a_first_start_to_its_end_baking_its_bread_and_cakes_on_the_way(int seed)
    {
        var level = ShippedLevelFile.FindAbove(AppContext.BaseDirectory, "content/scenes/bakery.json")!;
        var (host, pilot, record) = Play(level, seed, BakeryBound);

        Assert.Equal(1, host.ReloadCount);
        Assert.True(pilot.IsPlaying);
        Assert.Empty(ShippedLevel.Errors(host));
        var unlocks = record.Purchases.Where(p => p.Kind == "unlock").Select(p => p.Name).ToList();
        Assert.Equal(["AreaB", "AreaC", "Bread", "Cakes", "Cheese", "Coffee", "Jam", "NextShop", "Oven1", "Oven2", "Rolls", "Till2"], unlocks.Order());
        Assert.Equal("NextShop", unlocks[^1]);
        // The first unlock within a minute of arriving.
        Assert.True(record.Purchases[0].Time < 60, $"first purchase at {record.Purchases[0].Time:0} s");
        // Its longest wait for an unlock ran 2.1 to 3.4 minutes as tuned; a fifth more is a change in its pace.
        Assert.InRange(PlayReport.LongestUnlockWait(record), 0, 4 * 60);
        // Few of the crowd walk out (2 to 7 a run as tuned).
        Assert.InRange(record.AngryLeft, 0, 20);
    }

    [Fact]
    public void It_plays_the_whole_chain_of_the_manifest_travelling_on_by_itself_to_the_last_location_s_end()
    {
        var chain = ShippedLevelFile.Manifest.Locations;
        var host = new GameHost(chain[0].LevelPath, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevel.Templates, chain: chain);
        var pilot = new Autopilot();
        host.Devices = pilot;
        var record = new PlayRecord();
        // Each location's end loads the next; the last one's opens it again, dearer: as many loads as locations.
        while (host.ReloadCount < chain.Count && pilot.IsPlaying && host.Clock.TimeAsDouble < 90 * 60)
        {
            host.Frame(1f / 60f);
            record.Observe(host.Scene);
        }

        Assert.True(pilot.IsPlaying);
        Assert.Empty(ShippedLevel.Errors(host));
        Assert.Equal(chain.Count, host.ReloadCount);
        var stays = PlayReport.Stays(record);
        Assert.Equal(chain.Select(l => l.Id), stays.Select(s => s.Location));
        Assert.All(stays, s => Assert.NotNull(s.End));
    }

    [Fact]
    public void The_same_level_seed_and_build_give_the_same_report()
    {
        var first = Play(seconds: 150).Record;
        var second = Play(seconds: 150).Record;

        var json = PlayReport.ToJson(first, "shop.json", 1, null);
        Assert.Equal(json, PlayReport.ToJson(second, "shop.json", 1, null));
        Assert.NotEmpty(first.Purchases);
    }

    [Fact]
    public void A_level_whose_first_stall_cannot_be_afforded_is_named_stuck()
    {
        var text = File.ReadAllText(ShippedLevel.Path);
        // The first stall costs more than a first start's money, and the money lying in the hall (its welcome pile
        // and its dropper) is taken away.
        var price = new Regex("(\"Stall1\"[^\n]*_priceToBuy\": )20\\b");
        var money = new Regex("(\n *\\{ \"name\": \"Money\",)(\n *\"children\": \\[\n *\\{ \"name\": \"WelcomePile\")");
        Assert.Single(price.Matches(text));
        Assert.Single(money.Matches(text));
        var level = money.Replace(price.Replace(text, "${1}1000"), "$1 \"active\": false,$2");
        using var temp = new TempFolder();
        var path = temp.File("first-stall-unaffordable.json");
        File.WriteAllText(path, level);
        var (host, pilot, _) = Play(path, seconds: 120);

        Assert.Equal(Autopilot.StuckText, pilot.Stuck);
        Assert.Equal("stuck: nothing affordable and nothing to earn", pilot.Stuck);
        Assert.Contains(Autopilot.StuckText, ((MemoryLog)host.Log).Errors);
        Assert.Equal(0, host.Scene.Container.Resolve<Wallet>().Value);
    }
}
