/*
 * Checks that a shop started on a saved store comes back with the purchases, items and coins the
 * store holds, at the right moment and in the right order. A test fills a MemoryKeyValueStore, by
 * playing a SavedShop and closing its host or by writing keys directly, and then builds a
 * SavedShop on it. Building the shop already runs the start step, while the restore waits for the
 * tenth frame of 0.02 s, so tests of restored state step the frames first. The last class checks
 * the loader instead, which must refuse a level where two stalls would write the same keys.
 */
using System.Numerics;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

public class SaveRestoreTests
{
    /// <summary>A store as a player leaves it: the storage revealed, the first stall open with 3 items, the second
    /// stall 30 paid of 60, the area 40 paid of 100, 3 coins at the cash box, 2 at the dropper, 2 taken from the pile.</summary>
    private static MemoryKeyValueStore Played()
    {
        var first = new SavedShop();
        // Twenty frames are 0.4 s, past the restore at 0.2 s, so the purchases below are made on a
        // shop whose restore is already over.
        first.Frames(20);
        first.Disabler.EnableItem();
        SavedShop.Pay(first.Stall1.BuyingComponent!, 20);
        // The row holds 4, so taking one item away leaves the 3 the tests expect.
        first.Stall1.DisableNextItem();
        SavedShop.Pay(first.Stall2.BuyingComponent!, 30);
        SavedShop.Pay(first.AreaB.BuyingComponent, 40);
        var store = first.Store;
        // These counts go straight into the store, without coins being dropped or collected in
        // play. The pile's is negative because it counts coins taken: -2 leaves 3 lying there
        // after the restore.
        store.SetInt("MoneyInCashBox", 3);
        store.SetInt("Dropper (SceneObject)HallMoneyLaying", 2);
        store.SetInt("Pile (SceneObject)HallMoneyLaying", -2);
        // Set after the payments, so the saved wallet is 75 whatever they did to it.
        first.Wallet.SetMoney(75);
        first.Host.Close();
        return store;
    }

    [Fact]
    public void The_restore_runs_at_two_tenths_of_a_second_areas_then_stalls_with_purchase_before_items_then_money_holders()
    {
        var store = Played();
        // Raising the paid amounts to the full prices, 100 for the area and 60 for the stall,
        // makes both purchases complete during the restore, where the handlers below can record
        // them.
        store.SetInt("SaveMoneyIn", 100);
        store.SetInt("SaveStall2StallsMoneyIn", 60);
        store.SetInt("Stall2Stalls_isFirstBought", 1);
        store.SetInt("SaveStall2StallsItemsCount", 2);
        var shop = new SavedShop(store);
        var order = new List<string>();
        var cashSpot = shop.Scene.Find("/CashBox/Pile")!.GetComponent<MoneySpot>()!;
        // The handlers read the shop at the moment their event fires, so each entry shows what had
        // not been restored yet. They must be subscribed before the tenth frame, or the events
        // pass unheard.
        shop.AreaB.BuyingComponent.OnBought.Subscribe(() => order.Add($"area, stall open {shop.Stall2.BuyingComponent!.IsBought}"));
        shop.Stall2.BuyingComponent!.OnBought.Subscribe(() => order.Add($"stall opens with {shop.Stall2.ItemCount}"));
        shop.Stall2.OnItemsAdd.Subscribe(() => order.Add($"item, coins at the desk {cashSpot.IndexFilled}"));
        // The first stall's first opening is remembered: it opens with the restore, not in the start step.
        Assert.False(shop.Stall1.BuyingComponent!.IsBought);
        Assert.Equal(75, shop.Wallet.Value);

        // 0 ──start── 0.18 nothing ── 0.2 restore
        shop.Frames(9);
        Assert.Empty(order);
        Assert.False(shop.SaveManager.IsRestored);
        shop.Frames(1);
        Assert.True(shop.SaveManager.IsRestored);
        Assert.True(shop.Stall1.BuyingComponent!.IsBought);
        // The area opens while the stall is still shut, the stall opens while still empty, and
        // both items arrive while the cash box pile shows 0 coins. The 3 coins asserted further
        // down therefore came last.
        Assert.Equal(["area, stall open False", "stall opens with 0", "item, coins at the desk 0", "item, coins at the desk 0"], order);
        Assert.Equal(3, shop.Stall1.ItemCount);
        Assert.Equal(2, shop.Stall2.ItemCount);
        Assert.True(shop.Scene.Find("/AreaB/Inside")!.ActiveSelf);
        Assert.Equal(3, cashSpot.IndexFilled);
        Assert.Equal(2, shop.Dropper.MoneySpot.IndexFilled);
        Assert.Equal(3, shop.Scene.Find("/Hall/Money/Pile/Coins")!.ChildCount);
        Assert.True(shop.Storage.ActiveSelf);
        Assert.Empty(shop.Log.Lines);
    }

    [Fact]
    public void Coins_still_flying_to_a_point_when_the_game_ended_count_as_paid()
    {
        var first = new SavedShop();
        first.Frames(20);
        var point = first.AreaB.BuyingComponent;
        SavedShop.Pay(point, 30);
        // These two coins are thrown but never landed with MoneyFlyFinish, so 50 is committed and
        // only 30 has landed when the host closes. The restore has to raise the landed amount to
        // the committed one.
        point.ThrowMoney(10);
        point.ThrowMoney(10);
        first.Host.Close();

        var shop = new SavedShop(first.Store);
        shop.Frames(10);
        // Each coin is saved as committed when it is thrown: the two in the air when the game ended count as paid.
        Assert.Equal(50, shop.AreaB.BuyingComponent.FinalPrice);
        Assert.Equal(50, shop.AreaB.BuyingComponent.MoneyIn);
    }

    /// <summary>
    /// The rows cover both ends of the range: 9 items are cut to the row's 4 and 500 paid to the
    /// price of 60, while negative counts and amounts become 0.
    /// </summary>
    [Theory]
    // key, saved value, what the game holds after the restore
    [InlineData("SaveStall1StallsItemsCount", 9, 4)]
    [InlineData("SaveStall1StallsItemsCount", -3, 0)]
    [InlineData("SaveStall2StallsMoneyIn", 500, 60)]
    [InlineData("SaveMoneyIn", -40, 0)]
    [InlineData("Money_value", -75, 0)]
    public void A_saved_value_out_of_range_is_brought_to_the_nearest_sound_one_with_one_log_line(string key, int saved, int held)
    {
        var store = Played();
        store.SetInt(key, saved);
        var shop = new SavedShop(store);
        shop.Frames(10);
        // The wallet row falls to the default arm, so a new key in the rows above needs its own
        // arm here or it would be compared with the wallet.
        var value = key switch
        {
            "SaveStall1StallsItemsCount" => shop.Stall1.ItemCount,
            "SaveStall2StallsMoneyIn" => shop.Stall2.BuyingComponent!.MoneyIn,
            "SaveMoneyIn" => shop.AreaB.BuyingComponent.MoneyIn,
            _ => (int)shop.Wallet.Value,
        };
        Assert.Equal(held, value);
        Assert.Single(shop.Log.Lines);
        Assert.Contains(key, shop.Log.Lines[0], StringComparison.Ordinal);
        Assert.Empty(shop.Log.Errors);

        // The sound value was saved in its place: the next start finds nothing to say.
        shop.Host.Close();
        // The same store is used again without rewriting the key, so an empty log proves the
        // corrected value was written back and not just held in memory.
        var next = new SavedShop(store);
        next.Frames(10);
        Assert.Empty(next.Log.Lines);
    }

    [Fact]
    public void A_revealed_storage_with_the_first_stall_shut_opens_the_stall_in_the_start_step()
    {
        // No purchase is written for the stall, so only the revealed storage can cause it to open.
        // No frame is run either: IsRestored is still false at the end, which places the opening
        // in the start step.
        var store = new MemoryKeyValueStore();
        store.SetInt("IsNotFirstStart", 1);
        store.SetInt("StorageCornerHall (SceneObject)IsActive", 1);
        var shop = new SavedShop(store);
        Assert.True(shop.Storage.ActiveSelf);
        Assert.True(shop.Stall1.BuyingComponent!.IsBought);
        Assert.False(shop.SaveManager.IsRestored);
    }

    [Theory]
    // first-start flag in the store (-1: none), wallet saved, wallet after the start
    [InlineData(-1, 300, 300)]
    [InlineData(1, 300, 300)]
    [InlineData(0, 300, 20)]
    [InlineData(-1, -1, 20)]
    public void A_save_that_holds_a_wallet_but_no_first_start_flag_is_a_saved_game_and_a_reset_one_starts_new(int flag, int money, int wallet)
    {
        var store = new MemoryKeyValueStore();
        // A negative argument leaves the key out altogether. That differs from storing 0: with 300
        // saved, a missing flag keeps the 300, but a stored 0 marks a reset game and starts the
        // wallet at 20.
        if (flag >= 0)
        {
            store.SetInt("IsNotFirstStart", flag);
        }
        if (money >= 0)
        {
            store.SetInt("Money_value", money);
        }
        var shop = new SavedShop(store);
        Assert.Equal(wallet, shop.Wallet.Value);
        Assert.Equal(1, store.GetInt("IsNotFirstStart"));
    }

    [Fact]
    public void A_hidden_storage_stays_hidden_on_a_saved_game_and_opens_nothing()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsNotFirstStart", 1);
        var shop = new SavedShop(store);
        // Running to 0.4 s passes both the start step and the restore, so neither of them may
        // reveal the storage or open the stall.
        shop.Frames(20);
        Assert.False(shop.Storage.ActiveSelf);
        Assert.False(shop.Stall1.BuyingComponent!.IsBought);
    }

    [Fact]
    public void The_reveal_grows_the_object_in_and_is_remembered()
    {
        var shop = new SavedShop();
        shop.Disabler.EnableItem();
        Assert.True(shop.Storage.ActiveSelf);
        // The object is active at once but starts at zero scale; the 30 frames below give it 0.6 s
        // to reach full size.
        Assert.Equal(Vector3.Zero, shop.Storage.LocalScale);
        shop.Frames(30);
        Assert.Equal(1f, shop.Storage.LocalScale.X, 3);
        Assert.Equal(1, shop.Store.GetInt(shop.Disabler.Key));
    }
}

public class SavedKeyClashTests
{
    [Fact]
    public void A_level_whose_stalls_would_share_their_saved_keys_is_refused_naming_the_field()
    {
        // The search text must match the fixture's spacing exactly. Otherwise Replace changes
        // nothing, the level keeps two distinct stalls and the expected exception does not come.
        var text = File.ReadAllText(SavedShop.FixturePath).Replace(
            "\"_stall\": [ \"/Hall/Stalls/Stall1#Stall\", \"/Hall/Stalls/Stall2#Stall\" ]",
            "\"_stall\": [ \"/Hall/Stalls/Stall1#Stall\", \"/Hall/Stalls/Stall1#Stall\" ]", StringComparison.Ordinal);
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(text, "stalls-sharing-keys.json", GameHost.Types));
        Assert.Contains("_stall", e.Message, StringComparison.Ordinal);
        Assert.Contains("SaveStall1StallsMoneyIn", e.Message, StringComparison.Ordinal);
    }
}
