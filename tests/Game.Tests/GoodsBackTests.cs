using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>Quitting never costs stock: goods visitors carried unpaid when the game closed are back on their stall
/// at the next start, and goods paid for are not.</summary>
public class GoodsBackTests
{
    private const string Fruit = "/Hall/Stalls/Stall1";

    [Fact]
    public void Goods_in_visitors_hands_at_quit_are_on_their_stall_after_a_restart()
    {
        var store = new MemoryKeyValueStore();
        var first = ShippedLevel.Start(store);
        // Bought as a player buys it, with a first start's 20, so the purchase is saved too.
        ShippedLevel.Play(first, 3f, "{\"t\": 0.2, \"teleport\": \"" + Fruit + "/Marker\"}");
        var stall = first.Scene.Find(Fruit)!.GetComponent<Stall>()!;
        for (var i = 0; i < 60 * 40 && stall.InVisitorsHands == 0; i++)
        {
            first.Run(1f / 60f);
        }
        Assert.True(stall.BuyingComponent!.IsBought);
        Assert.True(stall.InVisitorsHands > 0, "no visitor took anything");
        var onShow = stall.ItemCount;

        // Quit now: the next start has no visitors, and the stall has its goods back.
        var second = ShippedLevel.Start(store);
        second.Run(0.5f);

        Assert.Equal(onShow + stall.InVisitorsHands, second.Scene.Find(Fruit)!.GetComponent<Stall>()!.ItemCount);
        Assert.Empty(ShippedLevel.Errors(second));
    }

    [Fact]
    public void Goods_paid_for_are_no_longer_the_stalls()
    {
        var host = ShippedLevel.Start();
        ShippedLevel.Open(host, Fruit);
        var stall = host.Scene.Find(Fruit)!.GetComponent<Stall>()!;
        var held = 0;
        // The player serves the till: every visitor who took goods pays for them.
        ShippedLevel.Play(host, 0.1f, "{\"t\": 0, \"teleport\": \"/CashBox/ServeMark\"}");
        for (var i = 0; i < 60 * 60 && !(held > 0 && stall.InVisitorsHands == 0); i++)
        {
            host.Run(1f / 60f);
            held = Math.Max(held, stall.InVisitorsHands);
        }

        Assert.True(held > 0, "no visitor took anything");
        Assert.Equal(0, stall.InVisitorsHands);
        Assert.Equal(stall.ItemCount, stall.SavedItemCount);
    }

    [Fact]
    public void Goods_are_the_visitors_own_from_the_moment_it_pays_not_only_once_it_walks_out()
    {
        var host = ShippedLevel.Start();
        ShippedLevel.Open(host, Fruit);
        var stall = host.Scene.Find(Fruit)!.GetComponent<Stall>()!;
        var cues = host.Scene.Container.Resolve<IGameCues>();
        int? atPayment = null;
        cues.OnTillPaid.Subscribe(_ => atPayment ??= stall.InVisitorsHands);
        ShippedLevel.Play(host, 0.1f, "{\"t\": 0, \"teleport\": \"/CashBox/ServeMark\"}");
        host.Until(() => atPayment != null, "a visitor paying at the till");
        // The frame of the payment: a restart now must not bring the sold goods back, though the visitor is still
        // on its way out.
        Assert.Equal(atPayment!.Value - 1, stall.InVisitorsHands);
    }
}
