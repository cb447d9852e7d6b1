using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Tests;

/// <summary>The game ended (quit, the window closed, a signal) while coins fly from the wallet to a price marker:
/// what left the wallet is paid into the marker at the next start, at whatever moment of the payment it ended.</summary>
public class QuitWhilePayingTests
{
    private const int Money = 1000;

    [Theory]
    // marker, seconds played on it before the game ends
    [InlineData("/AreaB/Marker", 0.05f)]
    [InlineData("/AreaB/Marker", 0.45f)]
    [InlineData("/AreaB/Marker", 0.85f)]
    [InlineData("/AreaB/Marker", 1.3f)]
    [InlineData("/AreaB/Inside/AreaC/Marker", 0.85f)]
    [InlineData("/Hall/Stalls/Stall2/Marker", 0.25f)]
    public void Money_in_the_air_when_the_game_ends_is_paid_at_the_next_start(string marker, float seconds)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsNotFirstStart", 1);
        store.SetLong(SaveKeys.Money, Money);
        if (marker.Contains("AreaC", StringComparison.Ordinal))
        {
            store.SetInt("SaveMoneyIn", 500); // Area B bought
        }
        var first = ShippedLevel.Start(store);
        first.Run(0.5f);
        ShippedLevel.Play(first, seconds, $"{{\"t\": 0, \"teleport\": \"{marker}\"}}");
        var point = first.Scene.Find(marker)!.GetComponent<BuyingComponent>()!;
        var wallet = first.Scene.Container.Resolve<Wallet>().Value;
        Assert.True(point.MoneyIn > point.FinalPrice || seconds > 1f, $"no coin in the air after {seconds} s");
        var committed = point.MoneyIn;
        Assert.Equal(Money, wallet + committed);
        first.Close();

        var next = ShippedLevel.Start(store);
        next.Run(0.5f);

        var paid = next.Scene.Find(marker)!.GetComponent<BuyingComponent>()!;
        Assert.Equal(committed, paid.FinalPrice);
        Assert.Equal(wallet, next.Scene.Container.Resolve<Wallet>().Value);
        Assert.Empty(ShippedLevel.Errors(next));
    }
}
