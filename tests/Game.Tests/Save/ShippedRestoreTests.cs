using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Tests;

/// <summary>Saved values the shipped level cannot hold, brought back into range on the next start.</summary>
public class ShippedRestoreTests
{
    [Theory]
    // saved purchases of the carry capacity (10 at most), the capacity after the restore (3 to start with)
    [InlineData(12, 13, 1)]
    [InlineData(-2, 3, 1)]
    [InlineData(2, 5, 0)]
    public void An_upgrade_count_past_its_maximum_is_brought_to_it_with_one_log_line(int saved, int capacity, int lines)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsNotFirstStart", 1);
        store.SetInt("CarryCapacityUpgradePageUpgradeCount", saved);
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        Assert.Equal(capacity, host.Scene.FindComponent<ItemCharger>()!.Capacity);
        Assert.Equal(lines, ((MemoryLog)host.Log).Lines.Count(l => l.Contains("CarryCapacityUpgradePageUpgradeCount", StringComparison.Ordinal)));
        Assert.Empty(ShippedLevel.Errors(host));
    }
}
