/*
 * Tests paying for a stall by standing on its marker, from the coins leaving the wallet to the
 * marker opening. Make builds a small world with a player, a money thrower and a BuyingComponent,
 * and the tests walk the player on and off it or call the marker directly. A payment has two
 * stages: ThrowMoney commits an amount, seen in MoneyIn, and the landing counts it as paid, seen
 * in FinalPrice and the price text. The two differ only while coins are in the air, so many tests
 * let time run before comparing them. One test uses the whole shipped level to pay several markers
 * in turn.
 */
using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Tests;

/// <summary>Paying into a price marker: coins leave the player one every 0.1 s, each carrying a share of the price
/// from the wallet; the marker opens when the paid money reaches the price.</summary>
public class UnlockPaymentTests
{
    private static readonly Vector3 Away = new(-6f, 0f, 0f);
    private static readonly Vector3 AtMarker = new(4f, 0f, 0f);

    /// <summary>
    /// Bundles what a test needs after Make, so it can reach the world and the wallet without
    /// looking them up again.
    /// </summary>
    private sealed record Rig(ItemsTestShop Shop, BuyingComponent Point, MoneyTransmitterThrow Thrower, WorldText Price)
    {
        public TestWorld World => Shop.World;
        public Wallet Wallet => World.Wallet;
    }

    /// <summary>
    /// The private fields have to be set before the world begins, and the player starts Away so
    /// that no payment begins by itself. The wallet is filled last, before any test subscribes to
    /// it.
    /// </summary>
    private static Rig Make(int price, int wallet)
    {
        var w = new TestWorld();
        var shop = new ItemsTestShop(w).WithPlayer();
        shop.Player.Position = Away;
        var hand = w.Add("MoneyHand", new Vector3(0f, 1f, 0f), shop.Player);
        var thrower = hand.AddComponent<MoneyTransmitterThrow>();
        TestWorld.Set(thrower, "_flySpeed", 2f);
        TestWorld.Set(thrower, "_triggerDetector", shop.Detector);
        var stall = w.Add("Stall5", AtMarker);
        var marker = w.Add("Marker", parent: stall);
        var point = marker.AddComponent<BuyingComponent>();
        var text = w.Add("Price", parent: marker).AddComponent<WorldText>();
        TestWorld.Set(point, "_priceUI", text);
        TestWorld.Set(point, "_priceToBuy", price);
        MoneyTestDesk.AddVolume(w, marker);
        w.Begin();
        w.Wallet.AddMoney(wallet);
        return new Rig(shop, point, thrower, text);
    }

    /// <summary>
    /// A coin carries the marker's share or whatever is left in the wallet. For 250 and 60 the
    /// share is 25, so 25, 25 and the last 10 leave and 190 stays to be paid. For 105 and 1000
    /// eleven coins of 10 make 110; 5 come back and the wallet ends at 895.
    /// </summary>
    [Theory]
    // price, wallet: the coins that leave, in order; the wallet and what the marker shows once all have landed
    [InlineData(20, 1000, "10 10", 980, "0")]
    [InlineData(105, 1000, "10 10 10 10 10 10 10 10 10 10 10", 895, "0")]
    [InlineData(250, 1000, "25 25 25 25 25 25 25 25 25 25", 750, "0")]
    [InlineData(20, 60, "10 10", 40, "0")]
    [InlineData(105, 60, "10 10 10 10 10 10", 0, "45")]
    [InlineData(250, 60, "25 25 10", 0, "190")]
    [InlineData(20, 19, "10 9", 0, "1")]
    [InlineData(105, 19, "10 9", 0, "86")]
    [InlineData(250, 19, "19", 0, "231")]
    public void StandingOnAMarkerPaysItsPriceInSharesUpToWhatTheWalletHolds(int price, int wallet, string coins, int walletAfter, string shown)
    {
        var r = Make(price, wallet);
        var spent = new List<int>();
        // Read after Make has filled the wallet, so the first fall is measured from the full
        // balance.
        var before = r.Wallet.Value;
        // Every fall of the balance is one coin's share leaving; a refund comes back as a rise.
        r.Wallet.OnMoneyChange.Subscribe(v =>
        {
            if (v < before)
            {
                spent.Add((int)(before - v));
            }
            before = v;
        });
        var bought = 0;
        r.Point.OnBought.Subscribe(() => bought++);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Price.Text);

        r.Shop.WalkTo(AtMarker);
        // Long enough for the eleven coins of the longest row, which leave over about one second,
        // to land as well.
        r.World.Seconds(3f);

        Assert.Equal(coins, string.Join(" ", spent));
        Assert.Equal(walletAfter, r.Wallet.Value);
        Assert.Equal(shown, r.Price.Text);
        Assert.Equal(shown == "0" ? 1 : 0, bought);
        // Landed and committed money must agree once no coin is in flight, and neither may exceed
        // the price or what the wallet held.
        Assert.Equal(Math.Min(price, wallet), r.Point.FinalPrice);
        Assert.Equal(r.Point.FinalPrice, r.Point.MoneyIn);
        Assert.Equal(0, r.Thrower.CoinsInFlight);
        Assert.Empty(r.World.Log.Errors);
        // The ledger books the payment, less what came back, on the marker's own account and nothing as income.
        var accounts = r.Wallet.Ledger.Accounts().ToDictionary(a => a.Key, a => a.Value);
        Assert.Equal(Math.Min(price, wallet), accounts[SaveKeys.LedgerSpentMarker(r.Point.SceneObject)]);
        // The earned account "other" is let through; a named earned account would mean that a
        // refund had been booked as income.
        Assert.DoesNotContain(accounts.Keys, k => k.StartsWith("Ledger_earned ", StringComparison.Ordinal) && !k.EndsWith(" other", StringComparison.Ordinal));
    }

    /// <summary>
    /// The share is a tenth of the price but at least 10: 105 gives 10 and 250 gives 25. At a price
    /// of 1 the coin carries more than is owed, and the surplus is left to the refund.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(20, 10)]
    [InlineData(100, 10)]
    [InlineData(105, 10)]
    [InlineData(250, 25)]
    [InlineData(1500, 150)]
    public void ACoinCarriesTenUpToAPriceOf100AndATenthAbove(int price, int perCoin) =>
        Assert.Equal(perCoin, new CoinWorth(10).ShareOf(price));

    /// <summary>
    /// In the first row 100 of 105 is committed, so only 5 of the thrown 10 fit and the other 5
    /// come back. In the last row nothing is open and the whole coin returns.
    /// </summary>
    [Theory]
    // price, committed before, thrown: refund, committed after
    [InlineData(105, 100, 10, 5, 105)]
    [InlineData(105, 90, 10, 0, 100)]
    [InlineData(20, 20, 10, 10, 20)]
    public void WhatACoinCarriesBeyondThePriceComesBackAtOnce(int price, int committed, int thrown, int refund, int after)
    {
        // The wallet can be empty because the test throws straight at the marker and takes nothing
        // from the player.
        var r = Make(price, 0);
        if (committed > 0)
        {
            r.Point.ThrowMoney(committed);
        }
        // No coin has landed here, so the room left is judged by committed money. Judging it by
        // landed money would let coins in flight overpay the price.
        Assert.Equal(refund, r.Point.ThrowMoney(thrown));
        Assert.Equal(after, r.Point.MoneyIn);
    }

    [Fact]
    public void LeavingMidPaymentLandsTheCoinsInFlightAndStartsNoMore()
    {
        var r = Make(100, 1000);
        // 0.02 walk in: coins at 0.02, 0.12, 0.22 … leaving at 0.26 after three
        r.Shop.WalkTo(AtMarker);
        r.World.Step(0.02f, 12);
        r.Shop.WalkTo(Away);
        // Read while coins may still be flying: it already holds all three coins, since money is
        // committed as it is thrown.
        var committed = r.Point.MoneyIn;
        r.World.Seconds(2f);

        Assert.Equal(30, committed);
        // The three coins landed after the player had left, so the 30 taken from the wallet is
        // paid in full and 70 remains.
        Assert.Equal(30, r.Point.FinalPrice);
        Assert.Equal("70", r.Price.Text);
        Assert.Equal(970, r.Wallet.Value);
        Assert.False(r.Point.IsBought);
    }

    [Fact]
    public void AnEmptiedWalletStopsThePaymentUntilThePlayerStepsOnAgain()
    {
        var r = Make(250, 60);
        r.Shop.WalkTo(AtMarker);
        r.World.Seconds(2f);
        // The player is still standing on the marker; new money alone must not start the coins
        // again.
        r.Wallet.AddMoney(1000);
        r.World.Seconds(1f);
        Assert.Equal(60, r.Point.MoneyIn);

        r.Shop.WalkTo(Away);
        // Stepping off and on starts a new payment, which continues from the 60 already committed,
        // so 190 is left to pay.
        r.Shop.WalkTo(AtMarker);
        r.World.Seconds(3f);

        Assert.True(r.Point.IsBought);
        Assert.Equal(60 + 1000 - 250, r.Wallet.Value);
    }

    [Fact]
    public void OnBoughtRunsBeforeTheMarkerGoesAndBeforeTheLastSave()
    {
        var r = Make(20, 100);
        var order = new List<string>();
        // Looks at the marker inside the handler, because by the end of the test it is hidden
        // either way.
        r.Point.OnBought.Subscribe(() => order.Add(r.Point.SceneObject.ActiveSelf ? "bought, marker shown" : "bought, marker gone"));
        // Tells the last save from the earlier ones: the bought state has to be set before it, or
        // the save would store an unopened marker.
        r.Point.OnSave.Subscribe(() => order.Add(r.Point.IsBought ? "saved bought" : "saved"));
        r.Shop.WalkTo(AtMarker);
        r.World.Seconds(2f);

        // Both coins saved as they are thrown, the first saved again as it lands, then the second opens the point.
        Assert.Equal(new[] { "saved", "saved", "saved", "bought, marker shown", "saved bought" }, order);
        Assert.False(r.Point.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LoadCountsTheCommittedMoneyAsPaid()
    {
        var r = Make(100, 0);
        // 40 had been committed and 30 had landed when this was saved. The missing 10 had already
        // left the wallet and its coin no longer exists, so it counts as paid; otherwise the
        // player would lose it.
        r.Point.Load(40, 30);

        Assert.Equal(40, r.Point.MoneyIn);
        Assert.Equal(40, r.Point.FinalPrice);
        Assert.Equal("60", r.Price.Text);
        Assert.False(r.Point.IsBought);
    }

    [Fact]
    public void Each_marker_stepped_on_is_paid_in_coins_of_its_own_share_not_the_one_paid_before()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsNotFirstStart", 1);
        // 1000 covers the three payments, 60 + 150 + 200 = 410, so no coin is cut short by an
        // emptying wallet.
        store.SetLong(SaveKeys.Money, 1000);
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        var wallet = host.Scene.Container.Resolve<Wallet>();
        var spent = new List<long>();
        var before = wallet.Value;
        wallet.OnMoneyChange.Subscribe(v =>
        {
            if (v < before)
            {
                spent.Add(before - v);
            }
            before = v;
        });

        // The toy stall's 60 in coins of 10, the drinks stall's 150 in coins of 15, then Area B's 500 in coins of 50.
        foreach (var (marker, coin, count) in new[] { ("/Hall/Stalls/Stall2/Marker", 10L, 6), ("/Hall/Stalls/Stall3/Marker", 15L, 10), ("/AreaB/Marker", 50L, 4) })
        {
            // The subscription holds this same list, so it is emptied and not replaced; what
            // follows belongs to one marker.
            spent.Clear();
            // The first two markers get 1.5 s, time for ten coins at 0.1 s each. The third gets
            // 0.35 s, in which only four coins leave, so 200 of its 500 is paid.
            ShippedLevel.Play(host, count == 4 ? 0.35f : 1.5f, $"{{\"t\": 0, \"teleport\": \"{marker}\"}}");
            Assert.Equal(Enumerable.Repeat(coin, count), spent);
        }
    }

    [Fact]
    public void CoinsStillFlyingWhenThePointIsResetLandNothingAndTheNextPaymentLandsOnlyItsOwn()
    {
        var r = Make(100, 1000);
        // Three coins in the air (0.02, 0.12, 0.22), then the location reset forgets the point.
        r.Shop.WalkTo(AtMarker);
        r.World.Step(0.02f, 12);
        r.Shop.WalkTo(Away);
        // Guards the test itself: with nothing in flight at the reset, the checks below would pass
        // without showing anything.
        Assert.True(r.Point.CoinsInFlight > 0);
        r.Point.ResetData();
        // Gives the three old coins time to arrive; their landing must add nothing to the cleared
        // amounts.
        r.World.Seconds(2f);
        Assert.Equal(0, r.Point.FinalPrice);
        Assert.Equal(0, r.Point.MoneyIn);

        // One coin of the next payment lands its own ten, not an amount left from before the reset.
        r.Point.ThrowMoney(10);
        // Lands the coin by hand. If the 30 from before the reset were still queued, this landing
        // could pick up one of those amounts or raise the total above 10.
        r.Point.MoneyFlyFinish(0);
        Assert.Equal(10, r.Point.FinalPrice);
        Assert.Empty(r.World.Log.Errors);
    }

    [Fact]
    public void APaymentIsHeardCoinByCoinAndTheOpeningOnceWhenThePointOpens()
    {
        var r = Make(20, 1000);
        var cues = r.World.Scene.Container.Resolve<IGameCues>();
        var paid = new List<long>();
        var opened = 0;
        cues.OnCoinPaid.Subscribe(c => paid.Add(c.Amount));
        cues.OnOpened.Subscribe(_ => opened++);
        r.Shop.WalkTo(AtMarker);
        r.World.Seconds(3f);
        Assert.Equal([10L, 10L], paid);
        Assert.Equal(1, opened);
        // A restored purchase is not heard.
        var restored = Make(20, 0);
        // Subscribed before the load, so an opening cue sent during it would be counted.
        var heard = 0;
        restored.World.Scene.Container.Resolve<IGameCues>().OnOpened.Subscribe(_ => heard++);
        // Loading the full price opens the marker, but the player did not just buy it, so it opens
        // without the cue.
        restored.Point.Load(20, 20);
        Assert.True(restored.Point.IsBought);
        Assert.Equal(0, heard);
    }
}
