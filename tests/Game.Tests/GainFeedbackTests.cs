using System.Numerics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Feedback;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>Every gain shows: the amount rises over the pile it was collected from and by the counter it lands in,
/// the counter counts up to it, and what gained bounces or bursts.</summary>
public class GainFeedbackTests
{
    private static GainFeedback Feedback(GameHost host) => host.Scene.FindComponent<GainFeedback>()!;

    [Fact]
    public void The_welcome_pile_collected_rises_as_one_number_over_it_and_by_the_counter_which_counts_up_to_it()
    {
        var host = ShippedLevel.Start();
        var pile = host.Scene.Find("/Hall/Money/WelcomePile")!.Position;
        var counter = host.Scene.FindComponent<WalletView>()!;
        var money = host.Scene.Find("/UI/Wallet/Money")!;
        var rest = money.LocalScale;

        // 0 ──0.5 on the pile── ten coins of 10 taken one by one, each flying on to the counter
        ShippedLevel.Play(host, 1.2f, "{\"t\": 0.5, \"teleport\": \"/Hall/Money/WelcomePile\"}");

        Assert.Equal(100, Feedback(host).Numbers.ShownNear(pile));
        var landed = Feedback(host).CounterAmount;
        Assert.InRange(landed, 10, 100);
        Assert.True(counter.Shown < 20 + landed, $"the counter shows {counter.Shown} at once");
        Assert.True(money.LocalScale.X > rest.X, "the counter bounces with the coins landing");

        // The coins still flying land and add to the number by the counter.
        var mostByCounter = landed;
        for (var i = 0; i < 90; i++)
        {
            host.Run(1f / 60f);
            mostByCounter = Math.Max(mostByCounter, Feedback(host).CounterAmount);
        }

        Assert.Equal(100, mostByCounter);
        Assert.Equal(120, counter.Shown);
        Assert.Equal("120", money.GetComponent<UiText>()!.Text);
        host.Run(1.5f);
        Assert.Equal(0, Feedback(host).Numbers.ShownNear(pile));
        Assert.Equal(rest, money.LocalScale);
    }

    [Fact]
    public void A_stall_bought_bursts_open_and_its_marker_bounces_with_each_coin_paid()
    {
        var host = ShippedLevel.Start();
        var marker = host.Scene.Find("/Hall/Stalls/Stall1/Marker")!;
        var price = marker.Find("Price")!;
        var burst = host.Scene.Find("/Feedback/OpenBurst")!;
        host.Run(0.5f);
        host.Scene.Find("/Player")!.Position = marker.Position;
        var swelled = false;
        for (var i = 0; i < 180 && !marker.GetComponent<BuyingComponent>()!.IsBought; i++)
        {
            host.Run(1f / 60f);
            swelled |= price.LocalScale.X > 0.61f;
            // Paying is no gain: the counter shows no "+N" (nor a "+-10") while the wallet falls.
            Assert.Equal(0, Feedback(host).CounterAmount);
        }

        Assert.True(marker.GetComponent<BuyingComponent>()!.IsBought);
        Assert.True(swelled, "the price never bounced");
        Assert.True(burst.GetComponent<ParticleSystem>()!.Particles.Count > 0);
        Assert.True(Vector2.Distance(new(burst.Position.X, burst.Position.Z), new(marker.Position.X, marker.Position.Z)) < 0.01f);
    }

    [Fact]
    public void A_stalls_count_label_bounces_with_each_box_landing_on_it_and_comes_back_to_its_size()
    {
        var host = ShippedLevel.Start();
        var stall = host.Scene.Find("/Hall/Stalls/Stall1")!;
        var label = stall.Find("Label")!;
        var landed = 0;
        stall.GetComponent<Stall>()!.OnItemsAdd.Subscribe(() => landed++);
        // Stall 1 bought, boxes taken at the storage, then the shopkeeper behind the counter: the label pops in
        // (a quarter second) and the boxes are thrown onto the stall one by one.
        ShippedLevel.Play(host, 2.6f, "{\"t\": 0.6, \"teleport\": \"/Hall/Stalls/Stall1/Marker\"}");
        ShippedLevel.RevealStorage(host);
        ShippedLevel.Play(host, 3f, "{\"t\": 0, \"teleport\": \"/Hall/StorageCorner/FloorMark\"}");
        ShippedLevel.Play(host, 0f, "{\"t\": 0, \"teleport\": \"/Hall/Stalls/Stall1/Dressing/Volume\"}");
        host.Run(0.3f);
        Assert.Equal(Vector3.One, label.LocalScale);
        var before = landed;
        var largest = 1f;
        for (var i = 0; i < 180; i++)
        {
            host.Run(1f / 60f);
            largest = Math.Max(largest, label.LocalScale.X);
        }

        Assert.True(landed > before, "no box reached the stall");
        Assert.True(largest > 1.1f, $"the label grew to {largest} at most");
        host.Run(1f);
        Assert.Equal(Vector3.One, label.LocalScale);
    }

    [Theory]
    // from 20 to 120 in 0.4 s: a quarter of the way a tenth of a second in, all of it by 0.4
    [InlineData(0.1f, 45)]
    [InlineData(0.2f, 70)]
    [InlineData(0.4f, 120)]
    [InlineData(1f, 120)]
    public void The_counter_counts_up_at_a_steady_pace_to_the_new_balance(float after, long shown)
    {
        var w = new TestWorld();
        var text = w.Add("Money").AddComponent<UiText>();
        var view = w.Add("View").AddComponent<WalletView>();
        TestWorld.Set(view, "_money_T", text);
        TestWorld.Set(view, "_countUpTime", 0.4f);
        w.Begin();
        w.Wallet.AddMoney(20);
        Assert.Equal("20", text.Text);

        w.Wallet.AddMoney(100);
        w.Step(after / 10f, 10);

        Assert.Equal(shown, view.Shown);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
    }
}
