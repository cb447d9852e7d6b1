using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>What the shipped hall writes for its price markers, value by value: committed money, landed money and
/// the opened flag, under the keys every save holds.</summary>
public class SavedAmountsTests
{
    [Theory]
    // marker, its keys' stem (area B's keys name no parent, area C's its parent "Inside"), price
    [InlineData("/AreaB/Marker", "Save", 500)]
    [InlineData("/AreaB/Inside/AreaC/Marker", "SaveInside (SceneObject)", 1250)]
    public void An_area_saves_what_was_committed_what_landed_and_whether_it_opened(string marker, string stem, int price)
    {
        var store = new MemoryKeyValueStore();
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        var point = host.Scene.Find(marker)!.GetComponent<BuyingComponent>()!;
        point.ThrowMoney(50);
        point.ThrowMoney(50);
        point.MoneyFlyFinish(0);
        Assert.Equal((100, 50, 0), (store.GetInt(stem + "MoneyIn"), store.GetInt(stem + "FinalPrice"), store.GetInt(stem + "IsBought")));

        point.Unlock();
        point.Save();
        Assert.Equal((price, price, 1), (store.GetInt(stem + "MoneyIn"), store.GetInt(stem + "FinalPrice"), store.GetInt(stem + "IsBought")));
    }

    [Fact]
    public void A_stall_saves_what_was_committed_and_what_landed()
    {
        var store = new MemoryKeyValueStore();
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        var point = host.Scene.Find("/Hall/Stalls/Stall2/Marker")!.GetComponent<BuyingComponent>()!;
        point.ThrowMoney(10);
        point.ThrowMoney(10);
        point.MoneyFlyFinish(0);
        Assert.Equal((20, 10), (store.GetInt("SaveStall2StallsMoneyIn"), store.GetInt("SaveStall2StallsFinalPrice")));
    }
}

/// <summary>A save that ended between the storage showing and the first stall's purchase being written.</summary>
public class StorageShownStallShutTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void The_first_stall_opens_once_with_its_slots_reserved_once_so_it_takes_boxes_again_when_emptied(int savedItems)
    {
        var store = new MemoryKeyValueStore();
        store.SetLong(SaveKeys.IsNotFirstStart(null), 1);
        store.SetLong(SaveKeys.Money, 100);
        store.SetLong("StorageCornerHall (SceneObject)IsActive", 1);
        store.SetLong("SaveStall1StallsItemsCount", savedItems);
        var host = ShippedLevel.Start(store);
        host.Run(1f);
        var stall = host.Scene.Find("/Hall/Stalls/Stall1")!.GetComponent<Stall>()!;
        Assert.True(stall.BuyingComponent!.IsBought);
        Assert.Equal(stall.ItemsCount, stall.ItemCount + stall.ItemsToFill);

        while (!stall.IsEmpty)
        {
            stall.DisableNextItem();
        }
        // Emptied, the whole row is free again: nothing is left reserved that no box will ever fill.
        Assert.Equal(stall.ItemsCount, stall.ItemsToFill);
        Assert.Empty(ShippedLevel.Errors(host));
    }
}

/// <summary>The save manager's one list of saved parts: a part the level adds to it is reset with the rest.</summary>
public class SavedPartsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saved_part_the_level_lists_is_forgotten_by_both_resets(bool fullReset)
    {
        var text = File.ReadAllText(ShippedLevel.Path)
            .Replace("\"_moneyCollectorSave\": \"/Save#MoneyCollectorSave\",", "\"_moneyCollectorSave\": \"/Save#MoneyCollectorSave\", \"_savedParts\": [ \"/Save#SupplySave\" ],", StringComparison.Ordinal)
            .Replace("{ \"type\": \"SceneSave\",", "{ \"type\": \"SupplySave\" }, { \"type\": \"SceneSave\",", StringComparison.Ordinal);
        using var temp = new TempFolder();
        var path = temp.File("saved-parts.json");
        File.WriteAllText(path, text);
        var store = new MemoryKeyValueStore();
        var host = new GameHost(path, store, new MemoryLog(), templates: ShippedLevel.Templates);
        host.Run(0.5f);
        store.SetInt(SaveKeys.SupplySaved(null), 1);
        var save = host.Scene.FindComponent<SaveManager>()!;
        if (fullReset)
        {
            save.ResetData();
        }
        else
        {
            save.ResetSceneData();
        }
        Assert.Equal(0, store.GetInt(SaveKeys.SupplySaved(null)));
    }
}
