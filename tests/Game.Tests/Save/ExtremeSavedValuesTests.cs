using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game.Tests;

/// <summary>Every key the shipped level saves, and the ledger's, holding the same extreme number: the game starts,
/// restores and plays on with every value brought into its range, nothing overflowing on the way.</summary>
public class ExtremeSavedValuesTests
{
    private static readonly string[] Keys =
    [
        .. File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "shipped-level-keys.txt")),
        "Ledger_earned till", "Ledger_spent marker /Hall/Stalls/Stall1/Marker", "Ledger_spent upgrade /UI/UpgradePanel/StaffPage/HireHelper",
    ];

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(int.MinValue - 1L)]
    [InlineData(-1L)]
    [InlineData(int.MaxValue + 1L)]
    [InlineData(long.MaxValue)]
    public void EverySavedKeyAtAnExtremeStartsAndPlaysWithEveryValueInItsRange(long extreme)
    {
        var store = new MemoryKeyValueStore();
        foreach (var key in Keys)
        {
            store.SetLong(key, extreme);
        }
        var host = ShippedLevel.Start(store, dev: true);
        // Past the restore and one purchase's worth of play, with the N key pressed.
        ShippedLevel.Play(host, 2f, "{\"t\": 0.5, \"key\": \"N\"}", "{\"t\": 1, \"teleport\": \"/Hall/Stalls/Stall2/Marker\"}");

        var scene = host.Scene;
        Assert.Equal(0, scene.FaultCount);
        var wallet = scene.Container.Resolve<Wallet>();
        Assert.InRange(wallet.Value, 0, long.MaxValue);
        Assert.InRange(wallet.KeyValue, 0, 3);
        Assert.Equal((Int128)wallet.Value, wallet.Ledger.Balance());
        var components = scene.AllObjects().SelectMany(o => o.Components).ToArray();
        Assert.All(components.OfType<BuyingComponent>(), b => Assert.InRange(b.MoneyIn, 0, b.PriceToBuy));
        Assert.All(components.OfType<Stall>(), s => Assert.InRange(s.ItemCount, 0, s.ItemsCount));
        Assert.All(components.OfType<UpgradeButtonView>(), u => Assert.InRange(u.UpgradeCount, 0, u.CountToUpgrade));
        Assert.All(components.OfType<MoneySpot>(), m => Assert.InRange(m.IndexFilled, -SavedNames.MostCoins, SavedNames.MostCoins));
        var analytics = components.OfType<Analytics>().Single();
        Assert.InRange(analytics.LevelId, 0, int.MaxValue);
        Assert.InRange(analytics.LocationId, 0, int.MaxValue);
        // A saved game, whatever its mark: the storage stays where the save has it and the money is not a first start's.
        Assert.NotEqual(20, wallet.Value);
    }
}
