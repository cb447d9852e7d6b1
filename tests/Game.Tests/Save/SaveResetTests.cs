/*
 * Checks what each way of resetting a save leaves in the store: ResetData for a full restart,
 * ResetSceneData for the location alone, and DeleteAllSavedData for an erase. Running starts a
 * shop on a store filled from Filled, a reset is called on its SaveManager, and the store's whole
 * content is compared with Filled plus the expected changes, so a key touched by mistake fails as
 * well. Later tests close the host or request a reload, since an erase and a location reset both
 * have a second part that runs as the scene goes. Some then start a second shop on what is left.
 */
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Game.Tests;

public class SaveResetTests
{
    private const string Tutorial = "IsTutorialShowedBeforeStep1FirstStallOpen90";
    private const string Revealed = "StorageCornerHall (SceneObject)IsActive";

    /// <summary>Every kind of key with a value that is not 0.</summary>
    private static readonly Dictionary<string, long> Filled = new()
    {
        ["IsNotFirstStart"] = 1,
        ["Money_value"] = 340,
        ["Key_Value"] = 2,
        ["TutorialNumber"] = 0,
        [Tutorial] = 1,
        ["level_id"] = 4,
        ["location_id"] = 2,
        ["MoneyInCashBox"] = 3,
        ["Dropper (SceneObject)HallMoneyLaying"] = 2,
        ["Pile (SceneObject)HallMoneyLaying"] = -2,
        ["SaveMoneyIn"] = 40,
        ["SaveIsBought"] = 0,
        ["SaveFinalPrice"] = 40,
        ["SaveStall1StallsMoneyIn"] = 20,
        ["SaveStall1StallsFinalPrice"] = 20,
        ["SaveStall1StallsItemsCount"] = 3,
        ["SaveStall2StallsMoneyIn"] = 30,
        ["SaveStall2StallsFinalPrice"] = 30,
        ["SaveStall2StallsItemsCount"] = 0,
        ["Stall1Stalls_isFirstBought"] = 1,
        [Revealed] = 1,
    };

    /// <summary>
    /// The keys both resets bring to 0. They are overwritten rather than removed, so they must
    /// still appear in the expected store.
    /// </summary>
    private static readonly string[] Location =
    [
        "MoneyInCashBox", "Dropper (SceneObject)HallMoneyLaying", "Pile (SceneObject)HallMoneyLaying", "SaveMoneyIn", "SaveIsBought",
        "SaveFinalPrice", "SaveStall1StallsMoneyIn", "SaveStall1StallsFinalPrice", "SaveStall1StallsItemsCount",
        "SaveStall2StallsMoneyIn", "SaveStall2StallsFinalPrice", "SaveStall2StallsItemsCount",
    ];

    // The other steps of the chain, written as 0 by the full reset.
    private static readonly string[] Steps =
    [
        "IsTutorialShowedBeforeStep2CollectFirstMoney90", "IsTutorialShowedBeforeStep3StallItemDrop90",
        "IsTutorialShowedBeforeStep4OnBoughtSceneItem90", "IsTutorialShowedBeforeStep5OnBoughtSceneItem90",
    ];

    /// <summary>
    /// Runs past the restore, so that a reset meets a shop in play and not one still loading.
    /// </summary>
    private static SavedShop Running()
    {
        var store = new MemoryKeyValueStore();
        foreach (var (k, v) in Filled)
        {
            store.SetInt(k, (int)v);
        }
        var shop = new SavedShop(store);
        shop.Frames(20);
        return shop;
    }

    /// <summary>
    /// Takes the store right after the reset with the host still open, so nothing that closing
    /// would write or clear is mixed in.
    /// </summary>
    private static Dictionary<string, long> After(Action<SaveManager> reset)
    {
        var shop = Running();
        reset(shop.SaveManager);
        return shop.Store.Entries().ToDictionary(e => e.Key, e => (long)e.Value);
    }

    /// <summary>
    /// Works on a copy, since Filled is shared by the tests. A key it does not hold, such as
    /// "Ledger_opening", is added.
    /// </summary>
    private static Dictionary<string, long> Expected(params (string Key, long Value)[] changes)
    {
        var e = new Dictionary<string, long>(Filled);
        foreach (var (k, v) in changes)
        {
            e[k] = v;
        }
        return e;
    }

    [Fact]
    public void The_full_reset_makes_the_next_start_a_first_one_and_keeps_counters_first_openings_and_the_tutorial_index()
    {
        // Whatever is not listed must keep its value: the keys at 2, level_id at 4, location_id at
        // 2, and the stall's first-opening flag at 1.
        var expected = Expected(Location.Select(k => (k, 0L)).Concat([("IsNotFirstStart", 0L), ("Money_value", 0L), ("Ledger_opening", 0L), (Tutorial, 0L), (Revealed, 0L)])
            .Concat(Steps.Select(k => (k, 0L))).ToArray());
        // Sorted on both sides because the order of the store's entries is not part of the rule.
        Assert.Equal(expected.OrderBy(p => p.Key), After(m => m.ResetData()).OrderBy(p => p.Key));
    }

    [Fact]
    public void The_location_reset_forgets_the_locations_purchases_and_money_and_keeps_the_wallet_tutorials_and_reveals()
    {
        // The save holds no ledger yet (an earlier version's): it starts from the wallet and stays with it.
        var expected = Expected(Location.Select(k => (k, 0L)).Append(("Ledger_opening", 340L)).ToArray());
        Assert.Equal(expected.OrderBy(p => p.Key), After(m => m.ResetSceneData()).OrderBy(p => p.Key));
    }

    [Fact]
    public void Erasing_leaves_only_the_first_start_flag_at_0_and_nothing_at_all_once_the_scene_goes()
    {
        var shop = Running();
        shop.SaveManager.DeleteAllSavedData();
        // The flag is written as 0 rather than left out, so a game killed now still begins with a
        // first start.
        Assert.Equal([new KeyValuePair<string, long>("IsNotFirstStart", 0)], shop.Store.Entries());
        // Play after the erase saves as usual (the testing aid's money), and none of it is kept.
        shop.Wallet.AddMoney(400);
        // Closing clears the store once more, which also removes the 400 that was saved after the
        // erase.
        shop.Host.Close();
        Assert.Empty(shop.Store.Entries());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_an_erase_and_more_play_the_next_start_is_a_first_start_whether_or_not_the_game_closed(bool closed)
    {
        var shop = Running();
        shop.SaveManager.DeleteAllSavedData();
        shop.Wallet.AddMoney(400);
        shop.Frames(20);
        if (closed)
        {
            shop.Host.Close();
        }
        // A killed game leaves the store as the last frame had it.
        var again = new SavedShop(closed ? shop.Store : Copy(shop.Store));
        again.Frames(20);
        // Neither the old 340 nor the 400 added after the erase may come through; only the
        // starting 20 remains.
        Assert.Equal(20, again.Wallet.Value);
        Assert.False(again.Storage.ActiveSelf);
    }

    private static MemoryKeyValueStore Copy(MemoryKeyValueStore store)
    {
        var copy = new MemoryKeyValueStore();
        foreach (var (k, v) in store.Entries())
        {
            copy.SetLong(k, v);
        }
        return copy;
    }

    [Fact]
    public void After_a_full_reset_the_next_start_is_a_first_start_with_the_starting_money()
    {
        var shop = Running();
        shop.SaveManager.ResetData();
        shop.Host.Close();
        var again = new SavedShop(shop.Store);
        again.Frames(20);
        Assert.Equal(20, again.Wallet.Value);
        Assert.False(again.Storage.ActiveSelf);
        // The filled store had this stall paid with 20, so a closed stall shows that its purchase
        // was forgotten.
        Assert.False(again.Stall1.BuyingComponent!.IsBought);
    }

    [Fact]
    public void The_location_reset_of_the_way_on_runs_again_as_the_scene_goes_but_not_at_a_plain_quit()
    {
        var onTheWay = Running();
        onTheWay.SaveManager.ResetSceneData();
        // The final coin's save comes after the purchase that asked for the reload.
        onTheWay.Store.SetInt("SaveStall2StallsMoneyIn", 60);
        onTheWay.Scene.RequestReload();
        // One frame is enough to carry out the reload; as the old scene goes, the reset runs again
        // and clears the late 60.
        onTheWay.Host.Frame(0.02f);
        Assert.Equal(0, onTheWay.Store.GetInt("SaveStall2StallsMoneyIn"));

        // The same steps ending in a plain close: without a reload the reset is not repeated, so
        // what was saved after it, the 60, stays.
        var quitting = Running();
        quitting.SaveManager.ResetSceneData();
        quitting.Store.SetInt("SaveStall2StallsMoneyIn", 60);
        quitting.Host.Close();
        Assert.Equal(60, quitting.Store.GetInt("SaveStall2StallsMoneyIn"));
    }
}
