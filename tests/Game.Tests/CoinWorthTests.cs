using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Tests;

/// <summary>A coin is worth what the level says, once: whatever counts coins reads that one number, and a level
/// that says it twice or not at all is refused.</summary>
public class CoinWorthTests
{
    [Theory]
    // what the level says, the words the refusal must hold
    [InlineData("\"_coinWorth\": 0, ", "MonoScene|_coinWorth|above 0")]
    [InlineData("\"_coinWorth\": -10, ", "MonoScene|_coinWorth|above 0")]
    public void ALevelWithoutAWorthAboveNothingIsRefused(string worth, string words)
    {
        var message = ShippedLevel.RefusalWith("\"_coinWorth\": 10, ", worth);
        Assert.All(words.Split('|'), w => Assert.Contains(w, message));
    }

    [Fact]
    public void ALevelWhoseCollectorCountsCoinsAtAWorthOfItsOwnIsRefused()
    {
        // Collected coins worth 20 beside overflowing ones worth 10: the level may not say so.
        var message = ShippedLevel.RefusalWith("{ \"type\": \"MoneyCollector\", ", "{ \"type\": \"MoneyCollector\", \"_moneyCost\": 20, ");
        Assert.Contains("MoneyCollector", message);
        Assert.Contains("_moneyCost", message);
    }

    [Fact]
    public void TheLevelsWorthIsWhatEveryCoinCountsFor()
    {
        var text = File.ReadAllText(ShippedLevel.Path).Replace("\"_coinWorth\": 10, ", "\"_coinWorth\": 25, ", StringComparison.Ordinal);
        var path = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(ShippedLevel.Path)!, $"coin-worth-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        try
        {
            var host = new GameHost(path, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevel.Templates);
            host.Run(1f);
            var scene = host.Scene;
            var all = scene.AllObjects().SelectMany(o => o.Components).ToArray();
            // The collector credits it, a dropper's caption counts in it (a cap of 10 coins).
            Assert.Equal(25, all.OfType<MoneyCollector>().Single().MoneyCost);
            Assert.Equal("0 / 250", scene.Find("/Hall/Money/Dropper1")!.GetComponent<EOrder>()!.Caption);
            // A full pile's overflow pays it into the wallet.
            var wallet = scene.Container.Resolve<Wallet>();
            var before = wallet.Value;
            var laid = all.OfType<MoneySpot>().First(s => s.IsDeleteWithoutParent);
            laid.ParentToPosition(scene.Container.Resolve<IScene>().GetMoneyPool().GetFromPool());
            Assert.Equal(before + 25, wallet.Value);
            // A marker's coin carries it up to ten coins' worth of price.
            Assert.Equal(25, scene.Container.Resolve<CoinWorth>().ShareOf(250));
            Assert.Equal(30, scene.Container.Resolve<CoinWorth>().ShareOf(300));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
