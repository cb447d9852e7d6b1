/*
 * Builds a small world in code, with one shop area behind an unlock point, and checks what
 * unlocking changes. Make sets the components' private fields first and calls Begin last, so the
 * spot starts with its point, its lists and its reload flag in place. Both tests then let a second
 * pass, unlock the point and read the outcome from the scene, the save store, the recording kit
 * and the list of bound calls.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game.Tests;

/// <summary>A shop area behind its unlock point: what it shows and hides, its bound calls, and the area that ends
/// the location.</summary>
public class UnlockShopAreaTests
{
    private sealed record Rig(TestWorld World, RecordingKit Kit, BuyingComponent Point, SceneObject Floor, SceneObject Wall, List<string> Calls);

    private static Rig Make(bool reload)
    {
        var w = new TestWorld();
        var kit = new RecordingKit();
        w.Scene.Container.BindInstance(kit);
        var reporters = w.Add("Analytics");
        w.Reporters(reporters.AddComponent<Analytics>(), reporters.AddComponent<ItemAnalytics>());
        var area = w.Add("AreaB");
        var marker = w.Add("Marker", parent: area);
        var point = marker.AddComponent<BuyingComponent>();
        TestWorld.Set(point, "_priceUI", marker.AddComponent<WorldText>());
        TestWorld.Set(point, "_priceToBuy", 500);
        var floor = w.Add("Floor", parent: area);
        floor.SetActive(false);
        var wall = w.Add("Wall");
        var spot = area.AddComponent<ShopBuySpot>();
        TestWorld.Set(spot, "_buyingComponent", point);
        TestWorld.Set(spot, "_itemsToActive", new List<SceneObject> { floor });
        TestWorld.Set(spot, "_itemsToDisable", new List<SceneObject> { wall });
        TestWorld.Set(spot, "_isGameReload", reload);
        w.Begin();
        var calls = new List<string>();
        // Runs inside the unlock, so the text records how things stood at that moment: "area
        // shown" needs the floor on and the wall off before the bound calls start.
        spot.OnBoughtAction.AddListener(() => calls.Add(floor.ActiveSelf && !wall.ActiveSelf ? "bound call, area shown" : "bound call"));
        return new Rig(w, kit, point, floor, wall, calls);
    }

    [Fact]
    public void BuyingAnAreaShowsItsObjectsHidesItsWallAndThenRunsItsBoundCalls()
    {
        var r = Make(reload: false);
        r.World.Seconds(1f);
        r.Point.Unlock();

        Assert.True(r.Floor.ActiveSelf);
        Assert.False(r.Wall.ActiveSelf);
        Assert.Equal(["bound call, area shown"], r.Calls);
        Assert.False(r.World.Scene.IsReloadRequested);
        Assert.Contains("unlock AreaB Buy", r.Kit.Events);
    }

    [Fact]
    public void TheWayToTheNextLocationEndsItOnceAndAsksForOneReloadEvenIfBoughtAgain()
    {
        var r = Make(reload: true);
        r.World.Seconds(1f);
        r.Point.Unlock();
        // Clears the point so that it can be unlocked again; the two recorded calls below show
        // that the second unlock really went through while the location ended only once.
        r.Point.ResetData();
        r.Point.Unlock();

        Assert.True(r.World.Scene.IsReloadRequested);
        Assert.Single(r.Kit.Events, e => e.StartsWith("location_end", StringComparison.Ordinal));
        Assert.Equal(1, r.World.Store.GetInt(SaveKeys.LocationId));
        Assert.Equal(2, r.Calls.Count);
    }
}
