using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>A store the game wrote before it became a chain of shops (four minutes of the autopilot: Area B open,
/// four stalls, a helper and a cashier hired, both own upgrades bought): it opens in the first location as it was.</summary>
public sealed class SaveBeforeTheChainTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "store-written-before-the-chain.db");
    private readonly TempFolder _temp = new("shopkeeper-before-chain-");

    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_save_opens_in_the_first_location_with_every_value_as_it_was()
    {
        var path = Path.Combine(_dir, "store.db");
        File.Copy(Fixture, path);
        var log = new MemoryLog();
        using var store = new SqliteKeyValueStore(path, log, TimeProvider.System);
        var saved = store.Entries().ToDictionary(p => p.Key, p => p.Value);

        var host = new GameHost(ShippedLevel.Path, store, log, templates: ShippedLevelFile.Templates);
        host.Run(0.3f);

        var scene = host.Scene;
        Assert.Equal(110, scene.Container.Resolve<Wallet>().Value);
        var stalls = scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>().OrderBy(s => s.SceneObject.Name).ToList();
        Assert.Equal([true, true, true, true, false, false], stalls.Select(s => s.BuyingComponent!.IsBought));
        Assert.Equal([2, 4, 8, 4, 0, 0], stalls.Select(s => s.ItemCount));
        Assert.True(scene.Find("/AreaB/Marker")!.GetComponent<BuyingComponent>()!.IsBought);
        Assert.False(scene.Find("/AreaB/Inside/AreaC/Marker")!.GetComponent<BuyingComponent>()!.IsBought);
        var panel = scene.FindComponent<UpgradePanel>()!;
        Assert.Equal([1, 0, 0, 1], panel.StaffButtonViews.Select(e => e.UpgradeCount));
        Assert.Equal([1, 2, 0], panel.UpgradeButtonViews.Select(e => e.UpgradeCount));
        // The restore rewrote what it brought back, under the same keys and to the same values; the ledger still adds up.
        var changed = saved.Where(p => store.GetLong(p.Key, long.MinValue) != p.Value).Select(p => p.Key);
        Assert.Empty(changed);
        Assert.Empty(ShippedLevel.Errors(host));
        host.Close();
    }
}
