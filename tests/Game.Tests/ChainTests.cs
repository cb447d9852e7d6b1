/*
 * Plays whole locations through a headless game host and checks what the chain of shops saves,
 * carries over and resets. The key-value store is the state that outlives a host: a second Start
 * on the same store is a restart, and one on a Copy stands for a kill. FinishLocation buys a shop
 * out, which opens the end moment, and running the host past LocationChain.MoveDelay then loads
 * the next location. Tests read progress both through the live scene and through raw store keys,
 * so a change of key format shows up here.
 */
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>A chain of two locations (the shipped hall twice, the second under its own id): the first one's end loads
/// the second as its first start, each keeps its own progress through restarts, kills and travel, and the resets act
/// on the right one.</summary>
public class ChainTests
{
    /// <summary>
    /// These paths hold in both shops, because both load the same level; which shop a marker
    /// belongs to depends on the location running when it is looked up.
    /// </summary>
    private const string Fruit = "/Hall/Stalls/Stall1";
    private const string AreaC = "/AreaB/Inside/AreaC/Marker";

    /// <summary>
    /// Since only id and name differ, progress that leaked between the shops would land on
    /// identical stalls and be seen. The first location saves under bare keys such as
    /// "SaveStall1StallsMoneyIn", the second under the same keys with "north/" in front.
    /// </summary>
    private static readonly LocationEntry[] TwoShops =
    [
        new("corner", "Corner Shop", ShippedLevel.Path),
        new("north", "North Shop", ShippedLevel.Path),
    ];

    private static GameHost Start(IKeyValueStore store) =>
        new(ShippedLevel.Path, store, new MemoryLog(), templates: ShippedLevel.Templates, chain: TwoShops);

    private static BuyingComponent Marker(GameHost host, string path) => host.Scene.Find(path)!.GetComponent<BuyingComponent>()!;

    // Paid in full and saved, as the last coin of a purchase leaves it.
    private static void Buy(BuyingComponent point)
    {
        point.Unlock();
        point.Save();
    }

    /// <summary>
    /// Resolved from the running scene on each call, because after a move the host's scene answers
    /// for the new location.
    /// </summary>
    private static long Wallet(GameHost host) => host.Scene.Container.Resolve<Wallet>().Value;

    /// <summary>Every stall and area of the running location bought (Area C last), then the move played out.</summary>
    private static void FinishLocation(GameHost host)
    {
        // This run gives the location some play time; the end moment prints it, and one test needs
        // it to be at least a whole second.
        host.Run(2.5f);
        // The search covers the entire scene, so the stalls inside Area B, Stall6 among them, are
        // bought here before Area B itself is.
        foreach (var stall in host.Scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>())
        {
            Buy(stall.BuyingComponent!);
        }
        Buy(Marker(host, "/AreaB/Marker"));
        host.Scene.Container.Resolve<Wallet>().AddMoney(700);
        // This purchase ends the location, so it has to stay last: whatever the shop should own or
        // hold at its end must be in place before it.
        Buy(Marker(host, AreaC));
    }

    /// <summary>
    /// Returns a host that has already reloaded once and runs the second shop. The extra 0.1 s
    /// carries it past the delay, and the end moment is still showing at that point.
    /// </summary>
    private static GameHost InTheSecondShop(MemoryKeyValueStore store)
    {
        var host = Start(store);
        FinishLocation(host);
        host.Run(LocationChain.MoveDelay + 0.1f);
        return host;
    }

    [Fact]
    public void Buying_the_first_location_s_last_area_shows_the_moment_then_loads_the_second_as_a_first_start()
    {
        var store = new MemoryKeyValueStore();
        var host = Start(store);
        FinishLocation(host);
        var wallet = Wallet(host);

        var moment = host.Chain.Moment!;
        Assert.Equal("Location complete", moment.Title);
        var seconds = host.Chain.Seconds(0);
        // The expected text below has its minutes fixed at 0, so the time must stay under a
        // minute: 7 seconds would read 0:07.
        Assert.InRange(seconds, 1, 59);
        Assert.Equal($"Corner Shop earned {host.Chain.Earned(0):N0} in 0:{seconds:00}", moment.Lines[0]);
        Assert.Equal("Next: North Shop", moment.Lines[1]);
        // The purchase alone does not reload; the move waits for MoveDelay to run out.
        Assert.Equal(0, host.ReloadCount);
        host.Run(LocationChain.MoveDelay + 0.1f);

        Assert.Equal(1, host.ReloadCount);
        Assert.Equal(1, host.Chain.CurrentIndex);
        Assert.Equal(SaveLocation.Later("north"), host.Scene.Container.Resolve<SaveLocation>());
        // The moment stays up over the arrival, then goes.
        Assert.NotNull(host.Chain.Moment);
        // Together with the run above this makes MomentSeconds + 0.1 in all, just past the end of
        // the moment.
        host.Run(LocationChain.MomentSeconds - LocationChain.MoveDelay);
        Assert.Null(host.Chain.Moment);
        // A shop of its own: every stall shut, the first at its full price, the storage hidden for its tutorial.
        Assert.False(Marker(host, Fruit + "/Marker").IsBought);
        Assert.Equal(0, Marker(host, Fruit + "/Marker").MoneyIn);
        Assert.False(host.Scene.Find("/Hall/StorageCorner")!.ActiveSelf);
        Assert.Equal(0, host.Scene.FindComponent<TutorialProvider>()!.CurrentTutorialNumber);
        // The wallet went with the shopkeeper; the first location is finished, and kept as it was.
        Assert.Equal(wallet, Wallet(host));
        Assert.Equal(LocationState.Finished, host.Chain.StateOf(0));
        Assert.Equal(LocationState.Open, host.Chain.StateOf(1));
        // The first shop's fruit stall still holds its full price of 20 under the bare key,
        // although the same stall in the second shop starts at 0.
        Assert.Equal(20, store.GetLong("SaveStall1StallsMoneyIn"));
        Assert.Equal(1, store.GetLong("SaveInside (SceneObject)IsBought"));
        Assert.Equal(1, store.GetLong("north/IsNotFirstStart"));
        // Wallet and ledger must agree after the move, so the carried money can be neither missing
        // from the books nor entered twice.
        Assert.Equal(host.Scene.Container.Resolve<MoneyLedger>().Balance(), Wallet(host));
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void A_later_location_played_on_its_own_from_nothing_is_a_new_game_under_its_own_keys()
    {
        var store = new MemoryKeyValueStore();
        // The chain holds only the north shop, which makes it index 0. Its keys must still follow
        // its id, not its place in the chain.
        var host = new GameHost(ShippedLevel.Path, store, new MemoryLog(), templates: ShippedLevel.Templates, chain: [TwoShops[1]], location: SaveLocation.Later("north"));
        host.Run(0.5f);

        Assert.Equal("North Shop", host.Chain.Current.Name);
        Assert.Equal(20, Wallet(host));
        Assert.Equal(1, store.GetLong("north/IsNotFirstStart"));
        // HasKey tells an absent key from one saved as 0, which GetLong could not.
        Assert.False(store.HasKey(SaveKeys.IsNotFirstStart(SaveLocation.First)));
        Assert.Equal(host.Scene.Container.Resolve<MoneyLedger>().Balance(), Wallet(host));
    }

    [Fact]
    public void A_game_killed_during_the_moment_comes_back_in_the_next_location()
    {
        var store = new MemoryKeyValueStore();
        var host = Start(store);
        FinishLocation(host);
        host.Run(0.5f);

        // The first host is left unclosed, and the copy cuts the new one off from anything it
        // might still write. A reload count of 0 below shows that the game starts directly in the
        // second shop instead of opening the first and moving again.
        var again = Start(Copy(store));
        again.Run(LocationChain.MoveDelay + 1f);
        Assert.Equal(1, again.Chain.CurrentIndex);
        Assert.Equal(0, again.ReloadCount);
        Assert.False(Marker(again, Fruit + "/Marker").IsBought);
        Assert.Empty(ShippedLevel.Errors(again));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_quit_or_killed_in_either_location_comes_back_there_as_it_was(bool closed)
    {
        var store = new MemoryKeyValueStore();
        var host = InTheSecondShop(store);
        host.Scene.Container.Resolve<Wallet>().AddMoney(100);
        Buy(Marker(host, Fruit + "/Marker"));
        host.Run(0.5f);
        var wallet = Wallet(host);
        if (closed)
        {
            host.Close();
        }

        // A kill leaves the store as its last frame had it.
        var kept = closed ? store : Copy(store);
        var again = Start(kept);
        again.Run(0.5f);

        Assert.Equal(1, again.Chain.CurrentIndex);
        Assert.True(Marker(again, Fruit + "/Marker").IsBought);
        // In the first shop all stalls were bought, so an unbought Stall2 proves that this is the
        // second shop's own progress.
        Assert.False(Marker(again, "/Hall/Stalls/Stall2/Marker").IsBought);
        Assert.Equal(wallet, Wallet(again));

        // Back in the first, again through a restart: everything it had is there, and its last area, bought before,
        // does not end it a second time.
        Assert.True(again.Chain.TravelTo(0));
        again.Run(0.1f);
        if (closed)
        {
            again.Close();
        }
        // The location id as saved before the restart. It must be the same after more than
        // MoveDelay has passed, which shows that the finished shop did not start another move.
        var ended = kept.GetLong(SaveKeys.LocationId);
        var back = Start(closed ? kept : Copy(kept));
        back.Run(LocationChain.MoveDelay + 1f);
        Assert.Equal(0, back.Chain.CurrentIndex);
        Assert.Equal(0, back.ReloadCount);
        Assert.Null(back.Chain.Moment);
        Assert.Equal(ended, back.Store.GetLong(SaveKeys.LocationId));
        Assert.True(Marker(back, AreaC).IsBought);
        Assert.True(Marker(back, "/AreaB/Inside/Stalls/Stall6/Marker").IsBought);
    }

    [Fact]
    public void Travel_keeps_both_locations_and_refuses_a_locked_one()
    {
        var store = new MemoryKeyValueStore();
        var host = Start(store);
        host.Run(0.5f);
        Assert.Equal(LocationState.Locked, host.Chain.StateOf(1));
        Assert.False(host.Chain.TravelTo(1));
        // Travel to the location already being played is refused as well, although it is open.
        Assert.False(host.Chain.TravelTo(0));

        FinishLocation(host);
        host.Run(LocationChain.MoveDelay + 0.1f);
        host.Scene.Container.Resolve<Wallet>().AddMoney(100);
        Buy(Marker(host, Fruit + "/Marker"));
        host.Run(0.5f);

        Assert.True(host.Chain.TravelTo(0));
        host.Run(0.5f);
        // One reload came from finishing the first shop, the second from travelling back.
        Assert.Equal(2, host.ReloadCount);
        Assert.Equal(SaveLocation.First.Id, host.Scene.Container.Resolve<SaveLocation>().Id);
        Assert.True(Marker(host, "/AreaB/Inside/Stalls/Stall6/Marker").IsBought);

        Assert.True(host.Chain.TravelTo(1));
        host.Run(0.5f);
        Assert.Equal(1, host.Chain.CurrentIndex);
        Assert.True(Marker(host, Fruit + "/Marker").IsBought);
        Assert.False(Marker(host, "/Hall/Stalls/Stall2/Marker").IsBought);
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void Reset_this_shop_forgets_only_the_location_played_and_start_over_every_one()
    {
        var store = new MemoryKeyValueStore();
        var host = InTheSecondShop(store);
        host.Scene.Container.Resolve<Wallet>().AddMoney(100);
        Buy(Marker(host, Fruit + "/Marker"));
        host.Run(0.5f);
        // Confirms the 20 is there first, so that the 0 after the reset means something.
        Assert.Equal(20, store.GetLong("north/SaveStall1StallsMoneyIn"));

        host.Scene.FindComponent<SaveManager>()!.ResetSceneData();
        Assert.Equal(0, store.GetLong("north/SaveStall1StallsMoneyIn"));
        Assert.Equal(20, store.GetLong("SaveStall1StallsMoneyIn"));
        // The shop's first-start flag survives this reset; ResetData further down is what clears
        // it.
        Assert.Equal(1, store.GetLong("north/IsNotFirstStart"));

        // "Start over" (the debug menu's, from the next start): the wallet in play is 0 at once, with its ledger.
        host.Scene.FindComponent<SaveManager>()!.ResetData();
        Assert.Equal(0, Wallet(host));
        Assert.Equal(0, host.Scene.Container.Resolve<MoneyLedger>().Balance());
        Assert.Equal(0, store.GetLong("north/IsNotFirstStart"));
        host.Scene.FindComponent<SaveManager>()!.StartOver();
        host.Run(0.5f);
        Assert.Equal(0, host.Chain.CurrentIndex);
        Assert.Equal(LocationState.Locked, host.Chain.StateOf(1));
        // The wallet was 0 after ResetData, so this 20 is the starting money of a new game.
        Assert.Equal(20, Wallet(host));
        Assert.False(Marker(host, Fruit + "/Marker").IsBought);
        Assert.Equal(0, store.GetLong("SaveStall1StallsMoneyIn"));
        Assert.Equal(0, store.GetLong("north/IsNotFirstStart"));
        // Only erasing forgets a stall's first opening, in any location.
        Assert.Equal(1, store.GetLong("north/Stall1Stalls_isFirstBought"));
    }

    [Fact]
    public void The_last_location_s_end_expands_the_chain_a_bonus_on_every_sale_saved_and_its_shop_dearer()
    {
        var store = new MemoryKeyValueStore();
        // In this chain the first location is also the last, so its end has no next shop to load
        // and the reload opens the same one again.
        var host = ShippedLevel.Start(store);
        FinishLocation(host);
        Assert.Contains("Expand the chain", host.Chain.Moment!.Lines[1], StringComparison.Ordinal);
        host.Run(LocationChain.MoveDelay + 0.1f);
        Assert.Equal(1, host.ReloadCount);
        Assert.Equal(25, store.GetLong(SaveKeys.ChainBonus));
        Assert.Equal(25, host.Chain.BonusPercent);
        Assert.Equal(LocationState.Finished, host.Chain.StateOf(0));
        Assert.Equal(1, store.GetLong(SaveKeys.ChainPass(SaveLocation.First)));
        // Opened again half as dear again: the fruit stall's 20 is 30.
        Assert.Equal(30, Marker(host, Fruit + "/Marker").PriceToBuy);
        // The same half on top applies to areas: 500 becomes 750.
        Assert.Equal(750, Marker(host, "/AreaB/Marker").PriceToBuy);
        // The way on, once in sight again, says what it does now.
        Buy(Marker(host, "/AreaB/Marker"));
        host.Run(0.1f);
        Assert.Equal("Expand the chain", host.Scene.Find("/AreaB/Inside/AreaC/Gate/Sign")!.GetComponent<WorldText>()!.Text);
        host.Close();

        // After a restart, three coins of 10 at the till pay 12 each.
        store.SetInt(SaveKeys.MoneyInCashBox(SaveLocation.First), 3);
        var again = ShippedLevel.Start(store);
        again.Run(0.5f);
        var wallet = Wallet(again);
        var till = store.GetLong(SaveKeys.LedgerEarned("till"));
        ShippedLevel.Play(again, 2f, "{\"t\": 0, \"teleport\": \"/CashBox/ServeMark\"}");
        // The bonus is cut to whole money coin by coin: 10 plus 25 percent is 12.5, paid as 12, so
        // three coins give 36. Taken on the 30 together it would give 37.
        Assert.Equal(wallet + 36, Wallet(again));
        Assert.Equal(till + 36, store.GetLong(SaveKeys.LedgerEarned("till")));
        Assert.Equal(again.Scene.Container.Resolve<MoneyLedger>().Balance(), Wallet(again));
    }

    /// <summary>
    /// Later writes to either store do not reach the other, which freezes the state at the moment
    /// of the call.
    /// </summary>
    private static MemoryKeyValueStore Copy(MemoryKeyValueStore store)
    {
        var copy = new MemoryKeyValueStore();
        foreach (var (key, value) in store.Entries())
        {
            copy.SetLong(key, value);
        }
        return copy;
    }
}
