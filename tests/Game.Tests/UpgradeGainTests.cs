/*
 * Starts shipped levels on an empty in-memory store and compares what an upgrade entry says with
 * what its purchases really do. Start builds the host, and Bought runs it for a second, fills the
 * wallet and buys the entry a given number of times. The tests then hold the entry's text against
 * the component that the purchases changed. The last test alters the level's numbers and reads the
 * message it is refused with.
 */
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>An upgrade entry says what its purchase does from the numbers the purchase changes, and a level that
/// shows another gain is refused.</summary>
public class UpgradeGainTests
{
    private static GameHost Start(string level) =>
        new(ShippedLevelFile.FindAbove(AppContext.BaseDirectory, level)!, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevelFile.Templates);

    private static UpgradeButtonView Bought(GameHost host, string entry, int times)
    {
        host.Run(1f);
        var view = host.Scene.Find(entry)!.GetComponent<UpgradeButtonView>()!;
        host.Scene.Container.Resolve<Wallet>().AddMoney(1_000_000);
        for (var i = 0; i < times; i++)
        {
            view.TryBuy();
        }
        // TryBuy's outcome is not looked at in the loop, so this count stops a refused purchase
        // from passing as a made one.
        Assert.Equal(times, view.UpgradeCount);
        return view;
    }

    [Theory]
    // purchases made; what the entry says next
    [InlineData(0, "0/10  Carry 3 → 4")]
    [InlineData(2, "2/10  Carry 5 → 6")]
    public void TheCarryEntrySaysWhatTheHandsHoldAndWillHold(int bought, string text)
    {
        var host = Start("content/scenes/shop.json");
        var view = Bought(host, "/UI/UpgradePanel/UpgradePage/CarryCapacity", bought);
        var charger = host.Scene.Find("/Player/Interaction")!.GetComponent<ItemCharger>()!;
        Assert.Equal(text, view.GainText);
        // Ties the text to the hands themselves: after two purchases the charger holds 5, so the
        // text must end in "Carry 5 → 6".
        Assert.EndsWith($"Carry {charger.Capacity} → {charger.Capacity + 1}", view.GainText);
    }

    /// <summary>
    /// Each purchase adds 20 points of speed, and the time is divided by it: three give 160 %, so 3
    /// / 1.6 = 1.875 seconds.
    /// </summary>
    [Theory]
    // purchases made; what the speed entry says; seconds a sack bakes then
    [InlineData(0, "0/8  Bake 100 → 120 %", 3f)]
    [InlineData(3, "3/8  Bake 160 → 180 %", 3f / 1.6f)]
    public void TheOvenSpeedEntrySaysHowFastItsOvenBakes(int bought, string text, float seconds)
    {
        var host = Start("content/scenes/bakery.json");
        var view = Bought(host, "/UI/UpgradePanel/UpgradePage/OvenSpeed", bought);
        Assert.Equal(text, view.GainText);
        Assert.Equal(seconds, host.Scene.Find("/Hall/Ovens/Oven1")!.GetComponent<Oven>()!.BakeSeconds, 4);
    }

    [Fact]
    public void TheOvenShelvesEntrySaysWhatAShelfHolds()
    {
        var host = Start("content/scenes/bakery.json");
        var view = Bought(host, "/UI/UpgradePanel/UpgradePage/OvenShelves", 2);
        var shelf = host.Scene.Find("/Hall/Ovens/Oven1/Dressing/Bread")!.GetComponent<OvenShelf>()!;
        Assert.Equal(8, shelf.Capacity);
        // The first 8 is the most purchases allowed, the second what a shelf holds now.
        Assert.Equal("2/8  Shelves 8 → 10", view.GainText);
    }

    /// <summary>
    /// A wrong start is also refused under _gainStep, as the second row shows; the last word is the
    /// true number.
    /// </summary>
    [Theory]
    // what the entry shows instead of the truth, the words of the refusal
    [InlineData("\"_gainStart\": 2.5, \"_gainStep\": 0.75,", "PickUpSpeed|UpgradeButtonView|_gainStep|0.5")]
    [InlineData("\"_gainStart\": 3, \"_gainStep\": 0.5,", "PickUpSpeed|UpgradeButtonView|_gainStep|2.5")]
    public void AnEntryShowingAnotherGainThanItsPurchaseGivesIsRefused(string shown, string words)
    {
        var message = ShippedLevel.RefusalWith("\"_gainStart\": 2.5, \"_gainStep\": 0.5,", shown);
        Assert.All(words.Split('|'), w => Assert.Contains(w, message));
    }
}
