/*
 * Ties each saved value of a small test shop to the literal key it lives under and to what its
 * reader takes when that key is absent. Rows lists an owner label, a key and a value; KeyOf and
 * ValueOf translate the label into the key the running shop builds and the value it holds after
 * the restore. The remaining tests follow the same shop through a stall that was opened but never
 * saved, a new install, and payments that must reach the store at once. SavedShop starts the shop
 * as it is constructed, so a store has to be filled before it is passed in.
 */
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>Every saved key of the small shop, as built from its objects' names, and what its reader takes when the
/// key is absent.</summary>
public class SaveKeyTableTests
{
    /// <summary>
    /// The first column is only a label shared by the two switches below. A new row needs an arm in
    /// both, or they throw an ArgumentException with the label.
    /// </summary>
    public static TheoryData<string, string, int> Rows => new()
    {
        // object, key, value read when absent
        // A saved game: the flag reads 1, shown here less the 1 the test set.
        { "/Scene#SaveManager", "IsNotFirstStart", 0 },
        { "wallet", "Money_value", 0 },
        { "wallet keys", "Key_Value", 0 },
        { "/Tutorials#TutorialProvider", "TutorialNumber", 0 },
        { "/Tutorials/Step1#FirstStallOpen", "IsTutorialShowedBeforeStep1FirstStallOpen90", 0 },
        { "/CashBox#CashBox", "MoneyInCashBox", 0 },
        { "/Hall/Money/Dropper#EOrder", "Dropper (SceneObject)HallMoneyLaying", 0 },
        { "/Hall/Money/Pile#MoneySceneStack", "Pile (SceneObject)HallMoneyLaying", 0 },
        { "/AreaB#ShopBuySpot MoneyIn", "SaveMoneyIn", 0 },
        { "/AreaB#ShopBuySpot IsBought", "SaveIsBought", 0 },
        { "/AreaB#ShopBuySpot FinalPrice", "SaveFinalPrice", 0 },
        { "/Hall/Stalls/Stall1#Stall MoneyIn", "SaveStall1StallsMoneyIn", 0 },
        { "/Hall/Stalls/Stall1#Stall FinalPrice", "SaveStall1StallsFinalPrice", 0 },
        { "/Hall/Stalls/Stall1#Stall ItemsCount", "SaveStall1StallsItemsCount", 0 },
        { "/Hall/Stalls/Stall1#Stall first opening", "Stall1Stalls_isFirstBought", 0 },
        { "/Hall/StorageCorner#SpecialTutorialDisabler", "StorageCornerHall (SceneObject)IsActive", 0 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_saved_value_lives_under_its_key_built_from_scene_names(string owner, string key, int absent)
    {
        // A saved game whose store holds nothing else: every reader takes its absent value.
        var store = new MemoryKeyValueStore();
        // Without this flag the shop would take the first start path and give the wallet its
        // starting 20, so the absent value 0 could not be seen.
        store.SetInt("IsNotFirstStart", 1);
        var shop = new SavedShop(store);
        // Twenty frames are enough for the restore to finish, which the new install test checks
        // through IsRestored; reading earlier could show values from before it.
        shop.Frames(20);
        Assert.Equal(key, KeyOf(shop, owner));
        Assert.Equal(absent, ValueOf(shop, owner));
    }

    [Fact]
    public void A_stall_opened_at_start_and_never_saved_stays_open_as_its_absent_money_reads_as_what_it_holds()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsNotFirstStart", 1);
        // The flag for the storage corner is the one thing this store holds beyond those of the
        // rows above, where the stall reads 0 paid. With it the stall is already bought before the
        // first frame.
        store.SetInt("StorageCornerHall (SceneObject)IsActive", 1);
        var shop = new SavedShop(store);
        Assert.True(shop.Stall1.BuyingComponent!.IsBought);
        shop.Frames(20);
        Assert.True(shop.Stall1.BuyingComponent!.IsBought);
        // The stall's money key is absent, so the restore falls back to the 20 the stall holds;
        // reading 0 instead would close it again.
        Assert.Equal(20, shop.Stall1.BuyingComponent.MoneyIn);
    }

    /// <summary>
    /// Reads the value from the live object rather than the store wherever it has one, so the
    /// restore is tested and not just the lookup. Flags become 1 or 0, and the first-start flag is
    /// lowered by one to fit the common "absent is 0" column. The cash box is read through the pile
    /// below it, which holds its money spot.
    /// </summary>
    private static int ValueOf(SavedShop shop, string owner) => owner switch
    {
        "/Scene#SaveManager" => shop.Store.GetInt(SaveKeys.IsNotFirstStart(SaveLocation.First)) - 1,
        "wallet" => (int)shop.Wallet.Value,
        "wallet keys" => shop.Wallet.KeyValue,
        "/Tutorials#TutorialProvider" => shop.Provider.CurrentTutorialNumber,
        "/Tutorials/Step1#FirstStallOpen" => shop.Get<FirstStallOpen>("/Tutorials/Step1").IsTutorialShowedBefore,
        "/CashBox#CashBox" => shop.Scene.Find("/CashBox/Pile")!.GetComponent<MoneySpot>()!.IndexFilled,
        "/Hall/Money/Dropper#EOrder" => shop.Dropper.MoneySpot.IndexFilled,
        "/Hall/Money/Pile#MoneySceneStack" => shop.Pile.MoneySpot.IndexFilled,
        "/AreaB#ShopBuySpot MoneyIn" => shop.AreaB.BuyingComponent.MoneyIn,
        "/AreaB#ShopBuySpot IsBought" => shop.AreaB.BuyingComponent.IsBought ? 1 : 0,
        "/AreaB#ShopBuySpot FinalPrice" => shop.AreaB.BuyingComponent.FinalPrice,
        "/Hall/Stalls/Stall1#Stall MoneyIn" => shop.Stall1.BuyingComponent!.MoneyIn,
        "/Hall/Stalls/Stall1#Stall FinalPrice" => shop.Stall1.BuyingComponent!.FinalPrice,
        "/Hall/Stalls/Stall1#Stall ItemsCount" => shop.Stall1.ItemCount,
        "/Hall/Stalls/Stall1#Stall first opening" => shop.Store.GetInt(shop.Stall1.FirstBoughtKey),
        "/Hall/StorageCorner#SpecialTutorialDisabler" => shop.Storage.ActiveSelf ? 1 : 0,
        _ => throw new ArgumentException(owner),
    };

    /// <summary>
    /// Asks the objects for the keys they built themselves where they expose them, so a renamed
    /// object or a changed naming rule shows up here. Values tied to no object, such as the wallet,
    /// come straight from SaveKeys.
    /// </summary>
    private static string KeyOf(SavedShop shop, string owner) => owner switch
    {
        "/Scene#SaveManager" => SaveKeys.IsNotFirstStart(SaveLocation.First),
        "wallet" => SaveKeys.Money,
        "wallet keys" => SaveKeys.Keys,
        "/Tutorials#TutorialProvider" => SaveKeys.TutorialNumber(SaveLocation.First),
        "/Tutorials/Step1#FirstStallOpen" => shop.Get<FirstStallOpen>("/Tutorials/Step1").ShowedBeforeKey,
        "/CashBox#CashBox" => SaveKeys.MoneyInCashBox(SaveLocation.First),
        "/Hall/Money/Dropper#EOrder" => shop.Dropper.SaveKey,
        "/Hall/Money/Pile#MoneySceneStack" => shop.Pile.SaveKey,
        "/AreaB#ShopBuySpot MoneyIn" => shop.SceneSave.MoneyInName(shop.AreaB),
        "/AreaB#ShopBuySpot IsBought" => shop.SceneSave.IsBoughtName(shop.AreaB),
        "/AreaB#ShopBuySpot FinalPrice" => shop.SceneSave.FinalPriceName(shop.AreaB),
        "/Hall/Stalls/Stall1#Stall MoneyIn" => shop.StallSave.MoneyInName(shop.Stall1),
        "/Hall/Stalls/Stall1#Stall FinalPrice" => shop.StallSave.FinalPriceName(shop.Stall1),
        "/Hall/Stalls/Stall1#Stall ItemsCount" => shop.StallSave.ItemsCount(shop.Stall1),
        "/Hall/Stalls/Stall1#Stall first opening" => shop.Stall1.FirstBoughtKey,
        "/Hall/StorageCorner#SpecialTutorialDisabler" => shop.Disabler.Key,
        _ => throw new ArgumentException(owner),
    };

    [Fact]
    public void A_new_install_writes_the_first_start_flag_and_the_starting_money_and_the_restore_opens_nothing()
    {
        var shop = new SavedShop();
        // Already written by the start itself, before a single frame has been run.
        Assert.Equal(1, shop.Store.GetInt("IsNotFirstStart"));
        Assert.Equal(20, shop.Store.GetInt("Money_value"));
        Assert.Equal(20, shop.Wallet.Value);
        Assert.False(shop.Storage.ActiveSelf);
        // The hidden corner is also scaled to nothing, so being inactive is not its only starting
        // state.
        Assert.Equal(System.Numerics.Vector3.Zero, shop.Storage.LocalScale);
        shop.Frames(20);
        // With nothing bought in the store the restore must still complete, and without opening
        // the stall or the area.
        Assert.True(shop.SaveManager.IsRestored);
        Assert.False(shop.Stall1.BuyingComponent!.IsBought);
        Assert.False(shop.AreaB.BuyingComponent.IsBought);
        Assert.Empty(shop.Log.Errors);
    }

    [Fact]
    public void Play_writes_each_value_the_moment_it_changes()
    {
        var shop = new SavedShop();
        shop.Frames(20);
        // 40 is only part of the area's price: the money is written at once while the bought flag
        // stays 0.
        SavedShop.Pay(shop.AreaB.BuyingComponent, 40);
        Assert.Equal(40, shop.Store.GetInt("SaveMoneyIn"));
        Assert.Equal(40, shop.Store.GetInt("SaveFinalPrice"));
        Assert.Equal(0, shop.Store.GetInt("SaveIsBought"));

        // 20 is the stall's full price, so this payment buys it and sets off the first opening,
        // which writes its own flag and the stock.
        SavedShop.Pay(shop.Stall1.BuyingComponent!, 20);
        Assert.Equal(20, shop.Store.GetInt("SaveStall1StallsMoneyIn"));
        Assert.Equal(1, shop.Store.GetInt("Stall1Stalls_isFirstBought"));
        // The first opening stocks every slot, and each reservation is written.
        Assert.Equal(4, shop.Store.GetInt("SaveStall1StallsItemsCount"));
        // Taking one item from the four in stock has to reach the store immediately: 4 - 1 = 3.
        shop.Stall1.DisableNextItem();
        Assert.Equal(3, shop.Store.GetInt("SaveStall1StallsItemsCount"));
    }
}
