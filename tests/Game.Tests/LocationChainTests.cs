using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Tests;

/// <summary>The chain's rules read from the store alone: which locations are open, where the save stands, where it
/// may travel; and the figures it keeps of the shop played.</summary>
public class LocationChainTests
{
    private static readonly LocationEntry[] ThreeShops =
    [
        new("corner", "Corner Shop", ShippedLevel.Path),
        new("north", "North Shop", ShippedLevel.Path),
        new("south", "South Shop", ShippedLevel.Path),
    ];

    [Theory]
    // nothing played: the first is open, the rest locked
    [InlineData("", "Open Locked Locked", 0)]
    // the first finished: the second opens
    [InlineData("Chain_finished corner", "Finished Open Locked", 0)]
    // the second marked current and open
    [InlineData("Chain_finished corner;Chain_at north", "Finished Open Locked", 1)]
    // a current mark on a locked location is not followed
    [InlineData("Chain_at south", "Open Locked Locked", 0)]
    // a location played before stays open whatever became of the one before it
    [InlineData("south/IsNotFirstStart;Chain_at south", "Open Locked Open", 2)]
    public void A_location_opens_once_the_one_before_it_is_finished_and_the_save_stands_at_an_open_one(string keys, string states, int current)
    {
        var store = new MemoryKeyValueStore();
        foreach (var key in keys.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            store.SetInt(key, 1);
        }
        var chain = new LocationChain(ThreeShops, store);

        Assert.Equal(states, string.Join(" ", Enumerable.Range(0, 3).Select(chain.StateOf)));
        Assert.Equal(current, chain.CurrentIndex);
        Assert.Equal(current == 2, chain.IsLastLocation);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Travel_goes_only_to_another_location_that_may_be_played(int index, bool goes)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveKeys.ChainFinished("corner"), 1);
        var chain = new LocationChain(ThreeShops, store);

        Assert.Equal(goes, chain.TravelTo(index));
        Assert.Equal(goes, chain.IsMoveDue);
        Assert.Equal(goes ? 1 : 0, chain.CurrentIndex);
        // One move at a time: a second is refused until the host has made the first.
        Assert.False(chain.TravelTo(0));
    }

    [Fact]
    public void The_first_location_of_a_level_played_alone_is_saved_as_the_first_and_a_later_one_under_its_id()
    {
        var store = new MemoryKeyValueStore();
        var level = new LocationEntry("north", "North Shop", ShippedLevel.Path);
        Assert.Equal(new SaveLocation("north", true), LocationChain.Alone(level, new SaveLocation("north", true), store).SaveLocationAt(0));
        Assert.Equal(SaveLocation.Later("north"), LocationChain.Alone(level, SaveLocation.Later("north"), store).SaveLocationAt(0));
        Assert.Throws<ArgumentException>(() => new LocationChain([], store));
    }

    [Fact]
    public void Each_second_of_play_counts_the_shop_s_time_its_last_minute_s_income_and_its_staff()
    {
        // The shop saved before the chain (four stalls, a helper and the cashier), left to its staff for a minute and a half.
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "store-written-before-the-chain.db");
        var store = new MemoryKeyValueStore();
        using var temp = new TempFolder("shopkeeper-chain-figures-");
        var dir = temp.Path;
        File.Copy(fixture, Path.Combine(dir, "store.db"));
        using var saved = new SqliteKeyValueStore(Path.Combine(dir, "store.db"), new MemoryLog(), TimeProvider.System);
        foreach (var (key, value) in saved.Entries())
        {
            store.SetLong(key, value);
        }
        var host = new GameHost(ShippedLevel.Path, store, new MemoryLog(), templates: ShippedLevel.Templates, chain: ThreeShops);
        var earned = new List<long>();
        for (var s = 0; s < 90; s++)
        {
            host.Run(1f);
            earned.Add(host.Chain.Earned(0));
        }

        Assert.InRange(store.GetLong(SaveKeys.ChainSeconds(SaveLocation.First)), 89, 90);
        Assert.Equal(2, host.Chain.Staff(0));
        var income = host.Chain.IncomePerMinute(0);
        Assert.True(income > 0, "the till took nothing in a minute and a half");
        Assert.InRange(income, earned[^1] - earned[^62], earned[^1] - earned[^60]);
        // What the first location earned is its own accounts'; the others' are theirs.
        Assert.Equal(store.Entries().Where(e => e.Key.StartsWith("Ledger_earned ", StringComparison.Ordinal)).Sum(e => e.Value), host.Chain.Earned(0));
        Assert.Equal(0, host.Chain.Earned(1));
    }
}
