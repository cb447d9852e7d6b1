using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Sound;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Supply;

namespace Shopkeeper.Game.Tests;

/// <summary>The harbour as it ships: its level check, its sound, and the autopilot playing it to its end.</summary>
public class HarbourLevelTests
{
    [Fact]
    public void With_everything_bought_every_queue_place_is_reachable_the_trucks_way_is_clear_and_the_forklifts_reach_every_rack()
    {
        var host = Harbour.Start();
        Assert.Equal(0, host.Scene.FaultCount);
        Assert.Empty(QueueRoom.Problems(host.Scene));
    }

    [Fact]
    public void A_truck_whose_way_to_the_dock_crosses_a_solid_is_refused_by_the_level_check()
    {
        var host = Harbour.Start();
        // A container dropped onto the truck's road.
        var road = host.Scene.Find("/Supply/Road")!.Position;
        var block = new SceneObject("RoadBlock") { LocalPosition = road + new System.Numerics.Vector3(8f, 0f, 0f) };
        block.AddComponent(new BoxCollider { Size = new System.Numerics.Vector3(2f, 2f, 6f) });
        host.Scene.Add(block);
        Assert.Contains(QueueRoom.Problems(host.Scene), p => p.Contains("/Supply#DeliveryTruck", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_cue_the_harbour_raises_has_a_sound_there()
    {
        var host = Harbour.Start();
        var cues = host.Scene.Find("/Sound")!.Children.Select(c => c.GetComponent<SoundRecipe>()!.Cue).Distinct().OrderBy(k => k);
        // The harbour has no oven.
        Assert.Equal(Enum.GetValues<CueKind>().Except([CueKind.Baked]).OrderBy(k => k), cues);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_autopilot_plays_the_harbour_to_its_end_with_no_error_and_the_first_unlock_within_a_minute(int seed)
    {
        var log = new MemoryLog();
        var result = Soak.Run(Harbour.Path, new MemoryKeyValueStore(), log, seconds: 45 * 60, seed, ShippedLevelFile.Templates, untilLocationEnds: true);
        Assert.Empty(log.Errors);
        Assert.Equal(1, result.Record.LocationsEnded);
        Assert.True(result.Record.Purchases[0].Time < 60, $"first unlock at {result.Record.Purchases[0].Time:0.0} s");
        Assert.True(result.Record.VipsPaid > 0 && result.Record.VipsPaid < result.Record.Paid / 4, $"{result.Record.VipsPaid} VIPs of {result.Record.Paid}");
    }
}

public class HarbourTillsTests
{
    [Fact]
    public void With_Area_C_open_visitors_pay_at_both_tills_and_the_second_tills_coins_keep_a_key_of_their_own()
    {
        var host = Harbour.Start();
        var scene = host.Scene;
        foreach (var marker in new[] { "/AreaB/Marker", "/AreaB/Inside/AreaC/Marker", "/Hall/Stalls/Stall1/Marker", "/Hall/Stalls/Stall2/Marker",
                     "/AreaB/Inside/AreaC/Inside/Stalls/Stall7/Marker", "/AreaB/Inside/AreaC/Inside/Stalls/Stall8/Marker" })
        {
            scene.Find(marker)!.GetComponent<BuyingComponent>()!.Unlock();
        }
        var first = scene.Find("/CashBox")!.GetComponent<CashBox>()!;
        var second = scene.Find("/AreaB/Inside/AreaC/Inside/CashBox2")!.GetComponent<CashBox>()!;
        Assert.True(second.IsCasierBought);
        var paidAt = new Dictionary<SceneObject, int>();
        scene.Container.Resolve<IGameCues>().Subscribe(CueKind.TillPaid, c => paidAt[c.Source!] = paidAt.GetValueOrDefault(c.Source!) + 1);
        first.BuyCasier();
        for (var i = 0; i < 90; i++)
        {
            foreach (var s in scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>())
            {
                s.ActivateAllItems();
            }
            host.Run(1f);
        }
        Assert.True(paidAt.GetValueOrDefault(first.SceneObject) > 5 && paidAt.GetValueOrDefault(second.SceneObject) > 5,
            $"paid at the first till {paidAt.GetValueOrDefault(first.SceneObject)}, at the second {paidAt.GetValueOrDefault(second.SceneObject)}");
        Assert.NotEqual(SaveKeys.MoneyInCashBox(null, first.SceneObject), SaveKeys.MoneyInCashBox(null, second.SceneObject));
        Assert.Equal(SaveKeys.MoneyInCashBox(null), SaveKeys.MoneyInCashBox(null, first.SceneObject));
    }
}

public class HarbourTillRestoreTests
{
    [Fact]
    public void The_second_tills_saved_coins_are_laid_back_after_a_start()
    {
        var store = new MemoryKeyValueStore();
        const string till = "/AreaB/Inside/AreaC/Inside/CashBox2";
        var first = Harbour.Start(store);
        first.Run(0.5f);
        store.SetInt(SaveKeys.MoneyInCashBox(null, first.Scene.Find(till)!), 6);

        var host = Harbour.Start(store);
        host.Run(1f);

        Assert.Equal(6, host.Scene.Find(till)!.GetComponent<CashBox>()!.MoneySpot.IndexFilled);
        Assert.Equal(6, store.GetInt(SaveKeys.MoneyInCashBox(null, host.Scene.Find(till)!)));
    }
}

public class HarbourForkliftTests
{
    [Fact]
    public void A_hired_forklift_takes_a_load_of_crates_from_the_dock_to_the_emptiest_rack_and_comes_back_for_more()
    {
        var host = Harbour.Start();
        var scene = host.Scene;
        scene.Find("/Hall/StorageCorner")!.GetComponent<SpecialTutorialDisabler>()!.EnableItem();
        var dock = scene.Find("/Hall/StorageCorner/Dock")!.GetComponent<Rack>()!;
        var racks = new[] { "/Hall/StorageCorner/Storage", "/Hall/StorageCorner/Rack2" }.Select(p => scene.Find(p)!.GetComponent<Rack>()!).ToArray();
        host.Run(0.5f);
        racks[0].Restore(0);
        racks[1].Restore(30);
        dock.Restore(40);
        var forklifts = scene.Find("/Supply")!.GetComponent<ForkliftManager>()!;
        forklifts.ForkliftBuy();
        var forklift = forklifts.Forklifts.Single();
        var most = 0;
        for (var i = 0; i < 60 * 90; i++)
        {
            host.Frame(1f / 60f);
            most = Math.Max(most, forklift.ItemStack.CountInStack);
            Assert.True(forklift.ItemStack.IsEmpty || Crate.Is(forklift.ItemStack.Top()), "the forklift carries crates only");
        }
        Assert.Equal(forklifts.CarryCount, most);
        // Loads went to the emptier rack first, trip after trip (three boxes a crate).
        Assert.True(racks[0].Count >= 2 * forklifts.CarryCount * 3, $"rack 1 holds {racks[0].Count}");
    }
}
