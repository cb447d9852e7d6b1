using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>The next location starts as a first start of that location: every stall shut and the first one's
/// marker at its full price, with the wallet, the reveals and the tutorials kept.</summary>
public class NextLocationTests
{
    private const string Fruit = "/Hall/Stalls/Stall1";

    [Fact]
    public void After_the_location_reset_the_first_stall_is_shut_at_its_price_and_no_visitor_comes()
    {
        var store = new MemoryKeyValueStore();
        var first = ShippedLevel.Start(store);
        ShippedLevel.Play(first, 3f, "{\"t\": 0.2, \"teleport\": \"" + Fruit + "/Marker\"}");
        Assert.True(first.Scene.Find(Fruit + "/Marker")!.GetComponent<BuyingComponent>()!.IsBought);
        ShippedLevel.RevealStorage(first);
        first.Run(1f);
        first.Scene.Container.Resolve<Wallet>().AddMoney(500);
        first.Scene.FindComponent<SaveManager>()!.ResetSceneData();

        var next = ShippedLevel.Start(store);
        next.Run(5f);

        var marker = next.Scene.Find(Fruit + "/Marker")!.GetComponent<BuyingComponent>()!;
        Assert.False(marker.IsBought);
        Assert.Equal(0, marker.MoneyIn);
        Assert.Equal(0, next.Scene.Find(Fruit)!.GetComponent<Stall>()!.ItemCount);
        Assert.DoesNotContain(next.Scene.AllObjects(), o => o.ActiveInHierarchy && o.GetComponent<Visitor>() != null);
        Assert.True(next.Scene.Find("/Hall/StorageCorner")!.ActiveSelf);
        Assert.True(next.Scene.Container.Resolve<Wallet>().Value >= 500);
        Assert.Empty(ShippedLevel.Errors(next));
    }

    [Fact]
    public void A_save_with_the_storage_out_and_the_first_stall_never_opened_still_opens_it_at_once()
    {
        // The run ended between the reveal and the stall's purchase reaching the store.
        var store = new MemoryKeyValueStore();
        var first = ShippedLevel.Start(store);
        first.Run(0.5f);
        ShippedLevel.RevealStorage(first);
        first.Run(1f);

        var again = ShippedLevel.Start(store);
        again.Run(0.1f);

        Assert.True(again.Scene.Find(Fruit + "/Marker")!.GetComponent<BuyingComponent>()!.IsBought);
    }
}
