using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

/// <summary>The shipped level started twice on one store, as a player quitting and coming back.</summary>
public class ShippedLevelRestartTests
{
    [Fact]
    public void ASecondStartBringsBackTheWalletTheFirstLeft()
    {
        var store = new MemoryKeyValueStore();
        var first = ShippedLevel.Start(store, dev: true);
        ShippedLevel.Play(first, 0.2f, "{\"t\": 0, \"key\": \"N\"}");
        first.Scene.Container.Resolve<Wallet>().AddKey(2);
        // A first start's 20, and the 400 the key adds.
        Assert.Equal(420, first.Scene.Container.Resolve<Wallet>().Value);

        var second = ShippedLevel.Start(store);
        second.Run(0.1f);
        var wallet = second.Scene.Container.Resolve<Wallet>();
        Assert.Equal(420, wallet.Value);
        Assert.Equal(2, wallet.KeyValue);
        Assert.Equal("420", second.Scene.Find("/UI/Wallet/Money")!.GetComponent<UiText>()!.Text);
        Assert.Empty(ShippedLevel.Errors(second));
    }
}
