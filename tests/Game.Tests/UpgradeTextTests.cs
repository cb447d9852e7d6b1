/*
 * Starts the shipped level, fills the wallet and buys upgrades through the panel's own views. One
 * test follows an entry's Level text from before the first purchase to after the last. The other
 * makes a single purchase on three entries and reads the resulting numbers from the charger and
 * the staff manager, so a text cannot promise what the purchase does not do. Both run the scene
 * briefly before they look anything up in it.
 */
using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

/// <summary>Each entry of the shipped upgrade panel says what its next purchase gives, and what was reached once
/// all are made, from the entry's own data.</summary>
public class UpgradeTextTests
{
    private const string Panel = "/UI/UpgradePanel/";

    /// <summary>
    /// The cashier needs one purchase only, so its second and last texts are equal. Helper speed
    /// climbs by 1.2 a purchase: 2.2, 3.4, 4.6 and so on to 8.2.
    /// </summary>
    [Theory]
    [InlineData("UpgradePage/CarryCapacity", "Carry 3 → 4", "Carry 4 → 5", "MAX: carries 8")]
    [InlineData("UpgradePage/PickUpSpeed", "Speed +20 %", "Speed +20 %", "MAX: speed 200 %")]
    [InlineData("StaffPage/HireHelper", "Helper 0 → 1", "Helper 1 → 2", "MAX: helpers 3")]
    [InlineData("StaffPage/HelperSpeed", "Walk 2.2 → 3.4 m/s", "Walk 3.4 → 4.6 m/s", "MAX: walks 8.2 m/s")]
    [InlineData("StaffPage/HelperLoad", "Load 1 → 2 boxes", "Load 2 → 3 boxes", "MAX: carries 5 boxes")]
    [InlineData("StaffPage/Cashier", "Serves the till for you", "MAX: the cashier is hired", "MAX: the cashier is hired")]
    public void An_entry_says_what_its_next_purchase_gives_and_at_the_end_what_was_reached(string entry, string first, string second, string last)
    {
        var host = ShippedLevel.Start();
        host.Run(0.2f);
        // The loop below ends only at IsBought, so the money must cover every purchase of the
        // entry; one refused for lack of money would repeat forever.
        host.Scene.Container.Resolve<Wallet>().AddMoney(100_000);
        var view = host.Scene.Find(Panel + entry)!.GetComponent<UpgradeButtonView>()!;
        var level = host.Scene.Find(Panel + entry + "/Level")!.GetComponent<UiText>()!;
        view.OnPanelOpen();
        Assert.Equal(first, level.Text);

        view.TryBuy();
        Assert.Equal(second, level.Text);

        while (!view.IsBought)
        {
            view.TryBuy();
        }
        Assert.Equal(last, level.Text);
    }

    [Fact]
    public void The_numbers_the_entries_give_are_what_the_purchases_do()
    {
        var host = ShippedLevel.Start();
        host.Run(0.2f);
        host.Scene.Container.Resolve<Wallet>().AddMoney(100_000);
        var staff = host.Scene.FindComponent<EmployeeManager>()!;
        var charger = host.Scene.FindComponent<ItemCharger>()!;
        // These starting values are the left-hand sides of the first texts above: 3, 2.2 and 1.
        Assert.Equal(3, charger.Capacity);
        Assert.Equal(2.2f, staff.WalkingSpeed, 4);
        Assert.Equal(1, staff.CarryCount);

        foreach (var entry in new[] { "UpgradePage/CarryCapacity", "StaffPage/HelperSpeed", "StaffPage/HelperLoad" })
        {
            host.Scene.Find(Panel + entry)!.GetComponent<UpgradeButtonView>()!.TryBuy();
        }

        Assert.Equal(4, charger.Capacity);
        Assert.Equal(3.4f, staff.WalkingSpeed, 4);
        Assert.Equal(2, staff.CarryCount);
    }
}
