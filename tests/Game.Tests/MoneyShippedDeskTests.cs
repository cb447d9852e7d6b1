/*
 * Starts the level the game ships, not a hand-built one, and checks its cash desk through the
 * CashBox found by path. One test teleports the shopkeeper on and off the serving mark; the other
 * starts from a store with saved coins. Both also require that the run logs no errors.
 */
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

/// <summary>The cash desk of the level the game ships.</summary>
public class MoneyShippedDeskTests
{
    /// <summary>
    /// These are object paths in the shipped level, so renaming an object there breaks the
    /// teleports.
    /// </summary>
    private const string ServeMark = "/CashBox/ServeMark";
    private const string Away = "/Hall/StallPlaces/Place1";

    [Fact]
    public void TheDeskIsServedWhileTheShopkeeperStandsOnItsMarkAndItsPileHasTwelvePlaces()
    {
        var host = ShippedLevel.Start();
        var desk = host.Scene.Find("/CashBox")!.GetComponent<CashBox>()!;
        var served = 0;
        desk.OnBuy.Subscribe(() => served++);
        host.Run(0.5f);
        Assert.False(desk.IscanBuy);
        Assert.Equal(0, served);
        Assert.Equal(12, desk.MoneySpot.SceneObject.ChildCount);
        Assert.False(desk.MoneySpot.IsDeleteWithoutParent);

        ShippedLevel.Play(host, 1f, $"{{\"t\": 0, \"teleport\": \"{ServeMark}\"}}");
        Assert.True(desk.IscanBuy);
        Assert.True(served > 0);
        ShippedLevel.Play(host, 0.5f, $"{{\"t\": 0, \"teleport\": \"{Away}\"}}");
        Assert.False(desk.IscanBuy);
        // Taken half a second after leaving, so the next run shows that serving has stopped for
        // good.
        var afterLeaving = served;
        host.Run(0.5f);
        Assert.Equal(afterLeaving, served);
        Assert.Equal(0, host.Scene.FaultCount);
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void SavedCoinsLieOnTheDesksPileAgainAFifthOfASecondAfterStart()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveKeys.MoneyInCashBox(SaveLocation.First), 5);
        var host = ShippedLevel.Start(store);
        var desk = host.Scene.Find("/CashBox")!.GetComponent<CashBox>()!;
        int[] Coins() => desk.MoneySpot.SceneObject.Children.Select(p => p.ChildCount).ToArray();
        // Still before the coins are laid at 0.2 s; the next run reaches 0.3 s.
        host.Run(0.1f);
        Assert.Equal(0, Coins().Sum());
        host.Run(0.2f);
        // Five coins fill the first five of the twelve places, one each, before any place gets a
        // second.
        Assert.Equal([1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0], Coins());
        Assert.Equal(5, desk.MoneySpot.IndexFilled);
        Assert.True(desk.IsAnyMoneyInCashBox);
        Assert.Empty(ShippedLevel.Errors(host));
    }
}
