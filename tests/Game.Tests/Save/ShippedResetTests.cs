using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Game.Tests;

/// <summary>The two resets of the shipped level's menu, on a saved game with a shopkeeper's upgrade, a hired helper
/// and money paid into the first area's price marker.</summary>
public class ShippedResetTests
{
    private const string Upgrade = "CarryCapacityUpgradePageUpgradeCount";
    private const string Staff = "HireHelperStaffPageUpgradeCount";
    private const string AreaMoney = "SaveMoneyIn";

    [Theory]
    // the reset, the upgrade's count after it, the helper's
    [InlineData("Start over", 0, 0)]
    [InlineData("Reset this shop", 2, 0)]
    public void A_reset_forgets_the_entries_it_covers_and_the_area_marker_keeps_nothing_paid(string reset, int upgrade, int staff)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveKeys.IsNotFirstStart(SaveLocation.First), 1);
        store.SetInt(Upgrade, 2);
        store.SetInt(Staff, 1);
        store.SetInt(AreaMoney, 40);
        store.SetInt("SaveFinalPrice", 40);
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        var marker = host.Scene.Find("/AreaB")!.GetComponent<ShopBuySpot>()!.BuyingComponent;
        Assert.Equal(40, marker.MoneyIn);
        var save = host.Scene.FindComponent<SaveManager>()!;

        if (reset == "Start over")
        {
            save.ResetData();
        }
        else
        {
            save.ResetSceneData();
        }

        Assert.Equal((upgrade, staff, 0), (store.GetInt(Upgrade), store.GetInt(Staff), store.GetInt(AreaMoney)));
        // The marker in play starts from nothing too: its next coin saves 10, not 50.
        Assert.Equal((0, 0), (marker.MoneyIn, marker.FinalPrice));
        Assert.Empty(ShippedLevel.Errors(host));
    }
}
