/*
 * Runs the shipped harbour level for real and checks its layout, its sounds, a full autopilot
 * game, the two tills and the forklifts. Each test starts a host through Harbour.Start, or a Soak
 * run for the autopilot, then reaches objects by their scene paths, so renaming an object in the
 * scene file breaks the tests that look it up. Restart tests start several hosts in turn on one
 * key-value store, which is the only state they share. Areas and stalls are opened by calling
 * Unlock on their markers instead of earning the money.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Characters;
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
        // The box is 6 units deep along z and stands 8 units along x from the road object's
        // position.
        block.AddComponent(new BoxCollider { Size = new System.Numerics.Vector3(2f, 2f, 6f) });
        host.Scene.Add(block);
        // Looks for the truck's own entry by object path, so other problems the block may cause do
        // not affect the result.
        Assert.Contains(QueueRoom.Problems(host.Scene), p => p.Contains("/Supply#DeliveryTruck", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_cue_the_harbour_raises_has_a_sound_there()
    {
        var host = Harbour.Start();
        // Several recipes may serve one cue, hence Distinct; both sides are sorted because the
        // comparison is by position. It works both ways: a new cue kind without a sound here
        // fails, and so does a baking sound.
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
        // The run is capped at 45 × 60 = 2700 seconds of play, so the single ended location
        // asserted below also means that the autopilot finished within that time.
        var result = Soak.Run(Harbour.Path, new MemoryKeyValueStore(), log, seconds: 45 * 60, seed, ShippedLevelFile.Templates, untilLocationEnds: true);
        Assert.Empty(log.Errors);
        Assert.Equal(1, result.Record.LocationsEnded);
        Assert.True(result.Record.Purchases[0].Time < 60, $"first unlock at {result.Record.Purchases[0].Time:0.0} s");
        // Paid / 4 is an integer division: with 43 paid visits the quotient is 10, so at most 9
        // may be VIPs.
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
        // Outer areas are listed before the markers nested inside them: Area B, then Area C, then
        // the stalls in Area C.
        foreach (var marker in new[] { "/AreaB/Marker", "/AreaB/Inside/AreaC/Marker", "/Hall/Stalls/Stall1/Marker", "/Hall/Stalls/Stall2/Marker",
                     "/AreaB/Inside/AreaC/Inside/Stalls/Stall7/Marker", "/AreaB/Inside/AreaC/Inside/Stalls/Stall8/Marker" })
        {
            scene.Find(marker)!.GetComponent<BuyingComponent>()!.Unlock();
        }
        var first = scene.Find("/CashBox")!.GetComponent<CashBox>()!;
        var second = scene.Find("/AreaB/Inside/AreaC/Inside/CashBox2")!.GetComponent<CashBox>()!;
        // The second till has its cashier as soon as Area C is open, so only the first one needs
        // BuyCasier below.
        Assert.True(second.IsCasierBought);
        var paidAt = new Dictionary<SceneObject, int>();
        // Counts payments per till by the object that raised the cue; a till not seen before
        // starts from 0.
        scene.Container.Resolve<IGameCues>().Subscribe(CueKind.TillPaid, c => paidAt[c.Source!] = paidAt.GetValueOrDefault(c.Source!) + 1);
        first.BuyCasier();
        // Ninety seconds of play, with every stall refilled each second so that empty shelves
        // never hold back the visitors.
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
        // With a shared key one till's save would overwrite the other's. The first till's key
        // equals the one built without a till, so code that names no till reads the first one.
        Assert.NotEqual(SaveKeys.MoneyInCashBox(null, first.SceneObject), SaveKeys.MoneyInCashBox(null, second.SceneObject));
        Assert.Equal(SaveKeys.MoneyInCashBox(null), SaveKeys.MoneyInCashBox(null, first.SceneObject));
    }

    /// <summary>The harbour with Area C open and its stalls kept full until coins lie on both tills; none of them
    /// in flight or being paid when it returns.</summary>
    private static (GameHost Host, CashBox First, CashBox Second) CoinsOnBothTills(MemoryKeyValueStore store)
    {
        var host = Harbour.Start(store);
        var scene = host.Scene;
        host.Run(0.5f);
        foreach (var marker in new[] { "/Hall/Stalls/Stall1/Marker", "/AreaB/Marker", "/AreaB/Inside/AreaC/Marker", "/AreaB/Inside/AreaC/Inside/Stalls/Stall7/Marker" })
        {
            var point = scene.Find(marker)!.GetComponent<BuyingComponent>()!;
            point.Unlock();
            // Writes the unlock to the store, because the tests that restart from it need these
            // places open again.
            point.Save();
        }
        var first = scene.Find("/CashBox")!.GetComponent<CashBox>()!;
        var second = scene.Find("/AreaB/Inside/AreaC/Inside/CashBox2")!.GetComponent<CashBox>()!;
        first.BuyCasier();
        // The condition also does the refilling, so stalls are topped up each time it is checked,
        // until both tills hold at least 10 coins or 240 seconds pass.
        host.Until(() =>
        {
            foreach (var s in scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>())
            {
                s.ActivateAllItems();
            }
            return Place.CoinsOn(first.MoneySpot) >= 10 && Place.CoinsOn(second.MoneySpot) >= 10;
        }, "coins on both tills", 240f);
        // No more visitors: what lies on the piles stays as it is.
        foreach (var v in scene.AllObjects().Where(o => o.GetComponent<Visitor>() != null).ToList())
        {
            v.SetActive(false);
        }
        // Leaves time for coins still in flight to land before the caller counts them.
        host.Run(2f);
        return (host, first, second);
    }

    /// <summary>
    /// Looks the till up in the given host, because each start builds its own scene objects.
    /// </summary>
    private static int Coins(GameHost host, string till) => Place.CoinsOn(host.Scene.Find(till)!.GetComponent<CashBox>()!.MoneySpot);

    [Fact]
    public void Coins_on_the_second_till_come_back_as_they_lay_after_a_restart_and_are_forgotten_with_the_first_tills_on_a_reset()
    {
        const string First = "/CashBox";
        const string Second = "/AreaB/Inside/AreaC/Inside/CashBox2";
        var store = new MemoryKeyValueStore();
        var (host, first, second) = CoinsOnBothTills(store);
        // Both the piles and the wallet are noted before the restart: coins that moved from a till
        // into the wallet would change both numbers.
        var lying = (Place.CoinsOn(first.MoneySpot), Place.CoinsOn(second.MoneySpot));
        var wallet = host.Scene.Container.Resolve<Wallet>().Value;

        // Killed and started again (a travel away and back loads the same way): each till shows what it held, no
        // more and no less, and nothing came into the wallet on the way.
        var again = Harbour.Start(store);
        again.Run(1f);
        Assert.Equal(lying, (Coins(again, First), Coins(again, Second)));
        Assert.Equal(wallet, again.Scene.Container.Resolve<Wallet>().Value);
        // A second restart from the same store shows that the first one neither used up nor
        // doubled the saved coins.
        var third = Harbour.Start(store);
        third.Run(1f);
        Assert.Equal(lying, (Coins(third, First), Coins(third, Second)));

        // "Reset this shop": the location's money holders are forgotten, at every till alike.
        third.Scene.FindComponent<SaveManager>()!.ResetSceneData();
        var reset = Harbour.Start(store);
        reset.Run(1f);
        var areaC = reset.Scene.Find("/AreaB/Inside/AreaC/Marker")!.GetComponent<BuyingComponent>()!;
        // The areas are opened again after the reset so that the second till is in play; otherwise
        // its zero could just mean that a closed till had laid nothing out.
        reset.Scene.Find("/AreaB/Marker")!.GetComponent<BuyingComponent>()!.Unlock();
        areaC.Unlock();
        reset.Run(0.5f);
        Assert.Equal((0, 0), (Coins(reset, First), Coins(reset, Second)));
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
        // The first host serves only to supply the till object from which the key is built. It is
        // not run again after this write, so it cannot save over the 6.
        store.SetInt(SaveKeys.MoneyInCashBox(null, first.Scene.Find(till)!), 6);

        var host = Harbour.Start(store);
        host.Run(1f);

        Assert.Equal(6, host.Scene.Find(till)!.GetComponent<CashBox>()!.MoneySpot.IndexFilled);
        // Laying the coins back must leave the saved number as it was, or the next start would
        // show a different pile.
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
        // The dock and both racks sit under the storage corner, so it is enabled before they are
        // used.
        scene.Find("/Hall/StorageCorner")!.GetComponent<SpecialTutorialDisabler>()!.EnableItem();
        var dock = scene.Find("/Hall/StorageCorner/Dock")!.GetComponent<Rack>()!;
        var racks = new[] { "/Hall/StorageCorner/Storage", "/Hall/StorageCorner/Rack2" }.Select(p => scene.Find(p)!.GetComponent<Rack>()!).ToArray();
        host.Run(0.5f);
        // Stock is set directly: one rack empty, the other at 30 boxes, and 40 crates on the dock,
        // enough for several trips.
        racks[0].Restore(0);
        racks[1].Restore(30);
        dock.Restore(40);
        var forklifts = scene.Find("/Supply")!.GetComponent<ForkliftManager>()!;
        forklifts.ForkliftBuy();
        var forklift = forklifts.Forklifts.Single();
        var most = 0;
        int? firstInto = null;
        // 5400 frames of 1/60 s make 90 seconds. Checking after each frame catches the peak load
        // and the first delivery, which longer steps could miss.
        for (var i = 0; i < 60 * 90; i++)
        {
            host.Frame(1f / 60f);
            most = Math.Max(most, forklift.ItemStack.CountInStack);
            // The first non-null value sticks. The second rack starts at 30, so only a count above
            // that marks a delivery there.
            firstInto ??= racks[0].Count > 0 ? 0 : racks[1].Count > 30 ? 1 : null;
            Assert.True(forklift.ItemStack.IsEmpty || Crate.Is(forklift.ItemStack.Top()), "the forklift carries crates only");
        }
        // Equality checks both sides: the forklift does fill up to its limit, and it never carries
        // more.
        Assert.Equal(forklifts.CarryCount, most);
        // The first load went to the rack with the most room: the empty one, not the half-full.
        Assert.Equal(0, firstInto);
        // Loads went to the emptier rack first, trip after trip (three boxes a crate).
        Assert.True(racks[0].Count >= 2 * forklifts.CarryCount * 3, $"rack 1 holds {racks[0].Count}");
    }

    [Fact]
    public void A_bigger_load_counts_for_every_forklift_hired_and_for_those_hired_later()
    {
        var host = Harbour.Start();
        var forklifts = host.Scene.Find("/Supply")!.GetComponent<ForkliftManager>()!;
        forklifts.ForkliftBuy();
        // The level's forklift carries 6 crates, 3 more for each bigger load.
        Assert.Equal(6, forklifts.Forklifts[0].CarryCount);
        // Two bigger loads give 6 + 3 + 3 = 12. One forklift is hired before them and one after,
        // so the final checks cover both raising an existing forklift and equipping a new one.
        forklifts.ForkliftLoad();
        forklifts.ForkliftLoad();
        forklifts.ForkliftBuy();
        Assert.Equal(12, forklifts.CarryCount);
        Assert.All(forklifts.Forklifts, f => Assert.Equal(12, f.CarryCount));
        Assert.All(forklifts.Forklifts, f => Assert.True(f.SceneObject.ActiveSelf));
    }
}
