/*
 * Runs the shipped level in a new host for each case, puts 100,000 in the wallet and buys through
 * an entry's UpgradeButtonView. The first test reads the text of the entry's Level child as
 * purchases are made. The second checks the same numbers against ItemCharger and EmployeeManager,
 * so text and effect can't drift apart. The third follows the entry's scale and the line's color
 * over time.
 */
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Tests;

/// <summary>Each entry of the shipped upgrade panel says how many of its purchases are made ("2/5") and what the
/// next one gives, from and to, and what was reached once all are made, from the entry's own data; a purchase pops
/// the entry.</summary>
public class UpgradeTextTests
{
    private const string Panel = "/UI/UpgradePanel/";

    /// <summary>
    /// A row holds the line before a purchase, after one, and after all. The end follows from start
    /// and step: carry 3 + 10 × 1 = 13, walk 2.2 + 5 × 1.2 = 8.2. Cashier has a single purchase, so
    /// its second and last texts are equal.
    /// </summary>
    [Theory]
    [InlineData("UpgradePage/CarryCapacity", "0/10  Carry 3 → 4", "1/10  Carry 4 → 5", "10/10  MAX: carries 13")]
    [InlineData("UpgradePage/PickUpSpeed", "0/10  Pick-up 2.5 → 3 /s", "1/10  Pick-up 3 → 3.5 /s", "10/10  MAX: picks up 7.5 /s")]
    [InlineData("StaffPage/HireHelper", "0/3  Helper 0 → 1", "1/3  Helper 1 → 2", "3/3  MAX: helpers 3")]
    [InlineData("StaffPage/HelperSpeed", "0/5  Walk 2.2 → 3.4 m/s", "1/5  Walk 3.4 → 4.6 m/s", "5/5  MAX: walks 8.2 m/s")]
    [InlineData("StaffPage/HelperLoad", "0/4  Load 1 → 2 boxes", "1/4  Load 2 → 3 boxes", "4/4  MAX: carries 5 boxes")]
    [InlineData("StaffPage/Cashier", "0/1  Till served by you → by a cashier", "1/1  MAX: the cashier is hired", "1/1  MAX: the cashier is hired")]
    public void An_entry_says_what_its_next_purchase_gives_and_at_the_end_what_was_reached(string entry, string first, string second, string last)
    {
        var host = ShippedLevel.Start();
        host.Run(0.2f);
        host.Scene.Container.Resolve<Wallet>().AddMoney(100_000);
        var view = host.Scene.Find(Panel + entry)!.GetComponent<UpgradeButtonView>()!;
        var level = host.Scene.Find(Panel + entry + "/Level")!.GetComponent<UiText>()!;
        view.OnPanelOpen();
        Assert.Equal(first, level.Text);

        view.TryBuy();
        Assert.Equal(second, level.Text);

        // Ends only when the entry reports itself bought, so the wallet must cover the whole
        // series; a purchase refused for lack of money would keep this looping.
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
        // The "from" side of the first texts; one purchase per entry must bring the "to" side.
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

    [Fact]
    public void A_purchase_pops_its_entry_and_flashes_its_level_line()
    {
        var host = ShippedLevel.Start();
        host.Run(0.2f);
        host.Scene.Container.Resolve<Wallet>().AddMoney(100_000);
        var entry = host.Scene.Find(Panel + "UpgradePage/CarryCapacity")!;
        var level = host.Scene.Find(Panel + "UpgradePage/CarryCapacity/Level")!.GetComponent<UiText>()!;
        var before = level.Color;

        entry.GetComponent<UpgradeButtonView>()!.TryBuy();
        // Looks while the pop is still under way; one second later scale and color must be back at
        // rest.
        host.Run(0.05f);
        Assert.True(entry.LocalScale.X > 1.01f, $"{entry.LocalScale}");
        Assert.NotEqual(before, level.Color);
        host.Run(1f);
        Assert.Equal(1f, entry.LocalScale.X, 3);
        Assert.Equal(before, level.Color);
    }
}
