using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Supply;

namespace Shopkeeper.Game.Tests;

public class DeliveryTests
{
    [Fact]
    public void ATruckArrivesUnloadsOntoTheDockAndLeavesAndTheShopkeeperCarriesTheCratesIntoARack()
    {
        var y = new SupplyTestYard(crates: 6, interval: 30f, firstArrival: 1f).Begin();
        var arrived = 0;
        var left = 0;
        var heard = 0;
        y.Truck.OnArrived.Subscribe(() => arrived++);
        y.Truck.OnLeft.Subscribe(() => left++);
        y.World.Scene.Container.Resolve<IGameCues>().Subscribe(CueKind.TruckArrived, _ => heard++);
        // 0 ──1 drives in── 3 backed in, a crate every 0.25 s── 4.5 six on the dock── leaves ── 6.5 away
        y.World.Seconds(0.9f);
        Assert.False(y.TruckBody.ActiveSelf);
        y.World.Seconds(1.2f);
        Assert.Equal(DeliveryTruck.TruckPhase.Arriving, y.Truck.Phase);
        Assert.True(y.TruckBody.ActiveSelf);
        y.World.Seconds(1f);
        Assert.Equal((1, 1), (arrived, heard));
        Assert.Equal(DeliveryTruck.TruckPhase.Unloading, y.Truck.Phase);
        // Unloading onto a dock with room: no wait, and no next truck counted down yet.
        Assert.False(y.Truck.IsWaiting);
        Assert.Equal(0f, y.Truck.TimeToNext);
        y.World.Seconds(1.6f);
        Assert.Equal(6, y.Dock.Count);
        Assert.Equal(6, y.Pile.ShownCount);
        Assert.Equal(1, left);
        y.World.Seconds(2.1f);
        Assert.Equal(DeliveryTruck.TruckPhase.Away, y.Truck.Phase);
        Assert.False(y.TruckBody.ActiveSelf);
        Assert.InRange(y.Truck.TimeToNext, 29f, 30f);

        // The shopkeeper takes five crates (the carry) at the dock; at the rack they fly in, and the rack gives boxes back.
        y.Shop.WalkTo(SupplyTestYard.DockAt);
        y.World.Seconds(1.5f);
        Assert.Equal(5, y.Shop.Stack.CountInStack);
        Assert.True(Crate.Is(y.Shop.Stack.Top()));
        Assert.Equal(1, y.Dock.Count);
        Assert.Equal(1, y.Pile.ShownCount);
        y.Shop.WalkTo(SupplyTestYard.RackAt);
        y.World.Seconds(2f);
        Assert.Equal(0, y.Throw.FlightCount);
        Assert.Equal(5, y.Shop.Stack.CountInStack);
        Assert.False(Crate.Is(y.Shop.Stack.Top()));
        Assert.Equal(0, y.Rack.Count);
    }

    [Fact]
    public void ASaveMidDeliveryComesBackWithTheDockTheRackAndTheCratesStillOnTheTruck()
    {
        var y = new SupplyTestYard(crates: 8, firstArrival: 0f, carry: 2);
        TestWorld.Set(y.Truck, "_unloadInterval", 1f);
        y.Begin();
        // 0 ──2 backed in, a crate a second── 5 three on the dock; the shopkeeper takes two into the rack meanwhile
        y.World.Seconds(5.1f);
        y.Shop.WalkTo(SupplyTestYard.DockAt);
        y.World.Seconds(0.5f);
        y.Shop.WalkTo(SupplyTestYard.RackAt);
        // Off again once both are thrown, before the rack hands its boxes out.
        y.World.Until(() => y.Shop.Stack.InteractionCount == 0, "both crates thrown", 2f);
        y.Shop.WalkTo(SupplyTestYard.Away);
        y.World.Seconds(1f);
        Assert.Equal(2, y.Rack.Count);
        var (dock, onTruck) = (y.Dock.Count, y.Truck.CratesOnTruck);
        Assert.True(onTruck > 0 && dock > 0, $"mid-way: {dock} on the dock, {onTruck} on the truck");

        var again = new SupplyTestYard(crates: 8, firstArrival: 0f).WithSaveOf(y).Begin();
        again.World.Step(0.02f);
        Assert.Equal(2, again.Rack.Count);
        Assert.Equal(DeliveryTruck.TruckPhase.Unloading, again.Truck.Phase);
        Assert.True(again.TruckBody.ActiveSelf);
        Assert.Equal(dock + onTruck, again.Dock.Count + again.Truck.CratesOnTruck);
        again.World.Seconds(onTruck * 0.25f + 0.1f);
        Assert.Equal(dock + onTruck, again.Dock.Count);
        Assert.Equal(DeliveryTruck.TruckPhase.Leaving, again.Truck.Phase);

        // Away, the time to the next truck is kept to the tenth of a second.
        again.World.Seconds(5f);
        var third = new SupplyTestYard(crates: 8, firstArrival: 0f).WithSaveOf(again).Begin();
        third.World.Step(0.02f);
        Assert.Equal(DeliveryTruck.TruckPhase.Away, third.Truck.Phase);
        Assert.InRange(third.Truck.TimeToNext, again.Truck.TimeToNext - 1.1f, again.Truck.TimeToNext + 0.1f);
    }

    [Fact]
    public void AFullDockKeepsTheTruckWaitingWithOneNoticeUntilThereIsRoom()
    {
        var y = new SupplyTestYard(dockCapacity: 4, crates: 6, firstArrival: 0f).Begin();
        y.World.Seconds(6f);
        Assert.Equal(4, y.Dock.Count);
        Assert.Equal(2, y.Truck.CratesOnTruck);
        Assert.True(y.Truck.IsWaiting);
        Assert.Equal(DeliveryTruck.TruckPhase.Unloading, y.Truck.Phase);
        Assert.Equal(["The dock is full"], y.NoticesShown());
        y.World.Seconds(20f);
        Assert.True(y.Truck.IsWaiting);
        // Room for three: the two left come off and the truck goes.
        y.Dock.Take();
        y.Dock.Take();
        y.Dock.Take();
        y.World.Seconds(1f);
        Assert.Equal(3, y.Dock.Count);
        Assert.Equal(DeliveryTruck.TruckPhase.Leaving, y.Truck.Phase);
        // A dock filled again while the truck is away keeps no truck waiting.
        y.Dock.Fill(10);
        y.World.Seconds(3f);
        Assert.Equal(DeliveryTruck.TruckPhase.Away, y.Truck.Phase);
        Assert.False(y.Truck.IsWaiting);
    }

    [Fact]
    public void MoreTrucksBoughtWhileATruckIsAwayShortenTheWaitUnderWayToo()
    {
        var y = new SupplyTestYard(crates: 2, interval: 30f, firstArrival: 0f);
        TestWorld.Set(y.Truck, "_intervalStep", 8f);
        y.Begin();
        // 0 ──2 backed in── 2.5 two crates down── 4.5 gone: the next truck in 30 s
        y.World.Seconds(9f);
        Assert.Equal(DeliveryTruck.TruckPhase.Away, y.Truck.Phase);
        var left = y.Truck.TimeToNext;
        Assert.InRange(left, 24f, 27f);
        y.Truck.MoreTrucks();
        Assert.Equal(left - 8f, y.Truck.TimeToNext, 3);
        Assert.Equal(22f, y.Truck.Interval);
    }

    [Theory]
    // levels of each upgrade: crates a truck, seconds between trucks (60 less 8 a level, never under 15)
    [InlineData(0, 0, 10, 60f)]
    [InlineData(2, 1, 18, 52f)]
    [InlineData(0, 9, 10, 15f)]
    public void UpgradesBringMoreCratesATruckAndTrucksMoreOften(int moreCrates, int moreTrucks, int crates, float interval)
    {
        var y = new SupplyTestYard();
        TestWorld.Set(y.Truck, "_crates", 10);
        TestWorld.Set(y.Truck, "_cratesStep", 4);
        TestWorld.Set(y.Truck, "_interval", 60f);
        TestWorld.Set(y.Truck, "_intervalStep", 8f);
        TestWorld.Set(y.Truck, "_minInterval", 15f);
        y.Begin();
        for (var i = 0; i < moreCrates; i++)
        {
            y.Truck.MoreCrates();
        }
        for (var i = 0; i < moreTrucks; i++)
        {
            y.Truck.MoreTrucks();
        }
        Assert.Equal(crates, y.Truck.CratesPerTruck);
        Assert.Equal(interval, y.Truck.Interval);
    }

    [Theory]
    // crates on the dock when the shopkeeper (who carries five) comes for them: the hands full, or not
    [InlineData(6, 5)]
    [InlineData(3, 3)]
    public void CratesThrownIntoARackAreFollowedByItsBoxesWithoutSteppingOut(int onDock, int carried)
    {
        var y = new SupplyTestYard(rackCapacity: 20);
        TestWorld.Set(y.Rack, "_boxesPerCrate", 3);
        y.Begin();
        y.Dock.Restore(onDock);
        y.Shop.WalkTo(SupplyTestYard.DockAt);
        y.World.Seconds(1.5f);
        Assert.Equal(carried, y.Shop.Stack.CountInStack);
        Assert.Equal("crate", y.Shop.Stack.Kind);
        y.Shop.WalkTo(SupplyTestYard.RackAt);
        y.World.Seconds(3f);
        Assert.Equal(0, y.Throw.FlightCount);
        Assert.Equal(5, y.Shop.Stack.CountInStack);
        Assert.False(Crate.Is(y.Shop.Stack.Top()));
        Assert.Equal(carried * 3 - 5, y.Rack.Count);
    }
}
