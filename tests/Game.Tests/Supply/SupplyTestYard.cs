/*
 * Wires a ready supply scene for tests: a truck that serves a dock, a rack, a player who can throw
 * crates, and a save over both racks and the truck. The constructor builds it all and sets private
 * fields by name, but does not start the world. A test may therefore call WithSaveOf first and
 * Begin after it; both return the yard, so the calls chain. From then on the test runs the world's
 * time and reads the exposed parts.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Supply;

namespace Shopkeeper.Game.Tests;

/// <summary>A yard for the supply chain, built in code: the player rig with its crate throw, a dock (a rack of
/// crates with its pile), one rack of boxes, and the truck's road and dock points.</summary>
internal sealed class SupplyTestYard
{
    public static readonly Vector3 DockAt = new(6f, 0f, 0f);
    public static readonly Vector3 RackAt = new(-6f, 0f, 0f);
    /// <summary>
    /// About 11.7 units from both the dock and the rack, so the player starts clear of the two.
    /// </summary>
    public static readonly Vector3 Away = new(0f, 0f, -10f);

    public SupplyTestYard(int dockCapacity = 20, int rackCapacity = 10, int crates = 6, float interval = 30f, float firstArrival = 1f, int carry = 5,
        TestWorld? world = null)
    {
        // WithPlayer has to come before the lines below, which use the shop's Player, Detector and
        // Stack. A world passed in is built upon; without one the yard makes its own.
        Shop = new ItemsTestShop(world ?? new TestWorld()).WithPlayer(carry, chargeSpeed: 10f, pickupFlySpeed: 1000f);
        Shop.Player.Position = Away;
        var w = Shop.World;
        // Made with a plain constructor and turned into a template, so it serves as the pool's
        // pattern and is not a crate standing in the yard.
        var crate = new SceneObject("Crate");
        crate.AddComponent<Crate>();
        new SceneObject("Model").SetParent(crate, keepWorld: false);
        w.AsTemplate(crate);
        var pool = w.Add("CratePool", parent: w.Root).AddComponent<ItemPool>();
        TestWorld.Set(pool, "_instance", crate);
        DockStorage = Shop.AddStorage(DockAt, "Dock");
        // The dock's crates are of their own kind, as in the harbour: hands holding them take nothing else.
        TestWorld.Set(DockStorage, "_kind", "crate");
        Dock = DockStorage.SceneObject.AddComponent<Rack>();
        TestWorld.Set(Dock, "_capasity", dockCapacity);
        TestWorld.Set(Dock, "_itemPool", pool);
        Pile = DockStorage.SceneObject.AddComponent<CratePile>();
        TestWorld.Set(Pile, "_rack", Dock);
        TestWorld.Set(Pile, "_crate", w.AsTemplate(new SceneObject("PileCrate")));
        RackStorage = Shop.AddStorage(RackAt, "Rack");
        Rack = RackStorage.SceneObject.AddComponent<Rack>();
        TestWorld.Set(Rack, "_capasity", rackCapacity);
        Throw = Shop.Player.AddComponent<PlayerRackThrow>();
        TestWorld.Set(Throw, "_triggerDetector", Shop.Detector);
        TestWorld.Set(Throw, "_itemStack", Shop.Stack);
        TestWorld.Set(Throw, "_flySpeed", 5f);
        var truckRoot = w.Add("Delivery");
        TruckBody = w.Add("Truck", parent: truckRoot);
        Truck = truckRoot.AddComponent<DeliveryTruck>();
        TestWorld.Set(Truck, "_dock", Dock);
        TestWorld.Set(Truck, "_truck", TruckBody);
        // The road and dock points differ only in x, 20 against 9, so the truck's way is a
        // straight 11 units.
        TestWorld.Set(Truck, "_roadPoint", w.Add("Road", new Vector3(20f, 0f, 0f)));
        TestWorld.Set(Truck, "_dockPoint", w.Add("DockPoint", new Vector3(9f, 0f, 0f)));
        TestWorld.Set(Truck, "_firstArrival", firstArrival);
        TestWorld.Set(Truck, "_interval", interval);
        TestWorld.Set(Truck, "_crates", crates);
        TestWorld.Set(Truck, "_driveTime", 2f);
        TestWorld.Set(Truck, "_unloadInterval", 0.25f);
        TestWorld.Set(Truck, "_fullNotice", "The dock is full");
        // Property initialisers run before the constructor body, so the instance bound here is the
        // one NoticesShown reads later.
        w.Scene.Container.BindInstance(Notices);
        Save = w.Add("Save").AddComponent<SupplySave>();
        TestWorld.Set(Save, "_racks", new List<Rack> { Dock, Rack });
        TestWorld.Set(Save, "_truck", Truck);
    }

    public SupplySave Save { get; }

    /// <summary>Copies every key of <paramref name="other"/>'s store into this yard's, as a later start finds them.</summary>
    public SupplyTestYard WithSaveOf(SupplyTestYard other)
    {
        // Belongs before Begin, so that the values are there when the world starts. A key both
        // stores have is overwritten, and a key only this store has stays.
        foreach (var (key, value) in other.World.Store.Entries())
        {
            World.Store.SetLong(key, value);
        }
        return this;
    }

    public ItemsTestShop Shop { get; }
    public TestWorld World => Shop.World;
    public Storage DockStorage { get; }
    public Rack Dock { get; }
    public CratePile Pile { get; }
    public Storage RackStorage { get; }
    public Rack Rack { get; }
    public PlayerRackThrow Throw { get; }
    public SceneObject TruckBody { get; }
    public DeliveryTruck Truck { get; }
    public Notices Notices { get; } = new();

    public SupplyTestYard Begin()
    {
        World.Begin();
        return this;
    }

    /// <summary>The texts of the notices up now.</summary>
    public List<string> NoticesShown()
    {
        var shown = new List<Notice>();
        // Advancing by zero seconds fills the list without letting time pass for the notices, so a
        // test can ask repeatedly.
        Notices.Advance(0f, shown);
        return shown.Select(n => n.Text).ToList();
    }
}
