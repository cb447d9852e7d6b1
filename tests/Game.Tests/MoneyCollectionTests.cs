/*
 * Moves a player in and out of money holders in a simulated world and checks when coins leave the
 * pile, how long they count as in flight and when the wallet is paid. Make builds the shop, the
 * collector and one holder, and returns them as a Rig. Tests then move the player with WalkTo and
 * advance the clock with Step or Seconds, so the asserts depend on how much time has passed before
 * them. CoinsOn hides the difference between a desk's grid pile and a loose pile. A coin is worth
 * 10, so three coins show as 30.
 */
using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

/// <summary>The player taking coins from money holders into the wallet: one every 0.05 s, each credited when its
/// screen coin reaches the counter half a second later.</summary>
public class MoneyCollectionTests
{
    private static readonly Vector3 Away = new(-6f, 0f, 0f);
    private static readonly Vector3 AtHolder = new(4f, 0f, 0f);

    /// <summary>
    /// Spot is the pile that belongs to Holder, so coins put on Spot are the ones the collector
    /// takes from Holder.
    /// </summary>
    private sealed record Rig(ItemsTestShop Shop, MoneyCollector Collector, IMoneyCollector Holder, MoneySpot Spot)
    {
        public TestWorld World => Shop.World;
        public Wallet Wallet => World.Wallet;
    }

    /// <summary>A desk (grid) or a laid-out pile (loose) holding <paramref name="coins"/> coins, the player away.</summary>
    private static Rig Make(bool loose, int coins, bool withCamera = false)
    {
        var w = new TestWorld();
        if (withCamera)
        {
            var camera = w.Add("Camera", new Vector3(0f, 10f, -10f));
            camera.EulerAngles = new Vector3(45f, 0f, 0f);
            camera.AddComponent<Camera>();
        }
        var shop = new ItemsTestShop(w).WithPlayer();
        shop.Player.Position = Away;
        var collector = MoneyTestDesk.AddCollector(shop);
        IMoneyCollector holder;
        MoneySpot spot;
        if (loose)
        {
            var pile = MoneyTestDesk.AddLaidOutPile(w, AtHolder, coins);
            (holder, spot) = (pile, pile.MoneySpot);
        }
        else
        {
            var desk = MoneyTestDesk.AddDesk(w, AtHolder, places: 4);
            (holder, spot) = (desk.CashBox, desk.Pile);
        }
        // Objects, components and the player's start position are in place before the world
        // begins. The loose pile already has its coins by now, while the desk's coins are added
        // afterwards, one by one.
        w.Begin();
        if (!loose)
        {
            for (var i = 0; i < coins; i++)
            {
                // The desk has four places, so three coins fill places 0, 1 and 2 with one coin
                // each.
                spot.ParentToPosition(MoneyTestDesk.Coin(w));
            }
        }
        return new Rig(shop, collector, holder, spot);
    }

    /// <summary>
    /// A loose pile holds its coins as direct children. A grid pile's children are places and the
    /// coins are one level deeper, so three coins on four places are counted as 1 + 1 + 1 + 0 = 3.
    /// </summary>
    private static int CoinsOn(MoneySpot spot) =>
        spot.IsDeleteWithoutParent ? spot.SceneObject.ChildCount : spot.SceneObject.Children.Sum(p => p.ChildCount);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThreeCoinsLeaveOneEvery50MsAndAreCreditedHalfASecondAfterEachPickup(bool loose)
    {
        var r = Make(loose, coins: 3);
        var credits = new List<float>();
        // Notes the scene time of each wallet change, so the gaps between credits can be measured
        // and not just the total.
        r.Wallet.OnMoneyChange.Subscribe(_ => credits.Add(r.World.Scene.Clock.Time));
        // Found before the walk, because a taken coin loses its parent. In the loose pile child 2
        // is the coin itself; in the grid pile child 2 is the third place and its child 0 is the
        // coin.
        var last = loose ? r.Spot.SceneObject.GetChild(2) : r.Spot.SceneObject.GetChild(2).GetChild(0);

        // 0.02 walk in ── 0.04 pickup (fixed step) ── 0.09 ── 0.14 ── then each credit 0.5 s after its pickup
        r.Shop.WalkTo(AtHolder);
        r.World.Step(0.02f);
        Assert.Equal(2, CoinsOn(r.Spot));
        // The last coin goes first, back to the pool at once.
        Assert.Null(last.Parent);
        Assert.False(last.ActiveSelf);
        // Brings the time from 0.04 to 0.14, which covers the second and third pickups. The first
        // credit is due at 0.54, so all 3 × 10 = 30 is still in flight.
        r.World.Step(0.01f, 10);
        Assert.Equal(0, CoinsOn(r.Spot));
        Assert.Equal(30, r.Collector.MoneyInFlight);
        // Runs on to 0.74, past the last credit at 0.14 + 0.5 = 0.64.
        r.World.Step(0.01f, 60);

        Assert.Equal(3, credits.Count);
        Assert.Equal(30, r.Wallet.Value);
        Assert.Equal(0, r.Collector.MoneyInFlight);
        // The first pickup at 0.04 plus the half-second flight gives 0.54, with 0.005 allowed
        // either way.
        Assert.InRange(credits[0], 0.535f, 0.545f);
        // Two pickup gaps of 0.05 lie between the first and the third credit.
        Assert.InRange(credits[2] - credits[0], 0.095f, 0.105f);
        // The three flights overlap, so no screen coin is free to be used again and three have to
        // be made.
        Assert.Equal(3, r.Collector.UiCoinsMade);
    }

    [Fact]
    public void ScreenCoinsAreFlownAgainRatherThanMadeAgain()
    {
        var r = Make(loose: false, coins: 3);
        r.Shop.WalkTo(AtHolder);
        // A full second lets the first three flights end, which frees their screen coins for the
        // next batch.
        r.World.Seconds(1f);
        // The player has not moved, so these coins must be picked up without a new entry into the
        // holder's volume.
        for (var i = 0; i < 3; i++)
        {
            r.Spot.ParentToPosition(MoneyTestDesk.Coin(r.World));
        }
        r.World.Seconds(1f);

        Assert.Equal(60, r.Wallet.Value);
        Assert.Equal(3, r.Collector.UiCoinsMade);
    }

    [Fact]
    public void LeavingAfterTheFirstCoinLeavesTheRestAndTheFirstIsStillCredited()
    {
        var r = Make(loose: false, coins: 3);
        r.Shop.WalkTo(AtHolder);
        // Long enough for the first pickup only. The next is due 0.05 s after it, and the player
        // is gone by then.
        r.World.Step(0.02f);
        r.Shop.WalkTo(Away);
        r.World.Seconds(1f);

        Assert.Equal(2, CoinsOn(r.Spot));
        Assert.Equal(10, r.Wallet.Value);
        // The desk's saved count follows every pickup, so a restart does not lay the taken coin back.
        Assert.Equal(r.Spot.IndexFilled, r.World.Store.GetInt(SaveKeys.MoneyInCashBox(SaveLocation.First)));
    }

    [Fact]
    public void CoinsStillFlyingWhenTheSceneGoesAreCredited()
    {
        var r = Make(loose: true, coins: 3);
        r.Shop.WalkTo(AtHolder);
        // Reaches the third pickup at 0.14 but stays well short of the first credit at 0.54.
        r.World.Step(0.01f, 12);
        Assert.Equal(0, r.Wallet.Value);
        Assert.Equal(30, r.Collector.MoneyInFlight);

        // No time passes between the asserts above and this call, so only the unload can have paid
        // the coins. The store is read afterwards because the money must be saved, not just added.
        r.World.Scene.Unload();

        Assert.Equal(30, r.World.Store.GetInt(SaveKeys.Money));
    }

    [Fact]
    public void AnEmptiedLaidOutPileHidesItselfWhenLeftAndStaysHiddenAfterARestart()
    {
        var r = Make(loose: true, coins: 5);
        var pile = (MoneySceneStack)r.Holder;
        r.Shop.WalkTo(AtHolder);
        r.World.Seconds(1f);
        r.Shop.WalkTo(Away);

        Assert.False(pile.SceneObject.ActiveSelf);
        // A laid-out pile saves the number of coins taken, negated: all five gone gives -5.
        Assert.Equal(-5, r.World.Store.GetInt(pile.SaveKey));
        Assert.StartsWith("Pile (SceneObject)Area", pile.SaveKey);
    }

    [Fact]
    public void ALaidOutPileReloadedAfterTwoWereTakenKeepsItsFirstThree()
    {
        var r = Make(loose: true, coins: 5);
        var pile = (MoneySceneStack)r.Holder;
        // Copied to an array because Load changes the live child list that the result is compared
        // with.
        var coins = r.Spot.SceneObject.Children.ToArray();
        // The world has already begun, so the saved value is written here and Load is called by
        // hand to apply it.
        r.World.Store.SetInt(pile.SaveKey, -2);

        pile.Load();

        Assert.Equal(coins.Take(3), r.Spot.SceneObject.Children);
        // For a laid-out pile this is the negated number taken, not the three coins that remain.
        Assert.Equal(-2, r.Spot.IndexFilled);
        Assert.True(pile.SceneObject.ActiveSelf);
    }
    [Theory]
    // the player's interface size: the flight keeps to the coin and the counter where they are drawn
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.8f)]
    public void AScreenCoinSetsOffWhereTheCoinWasOnScreenBurstsOutAndEndsAtTheCounter(float interfaceSize)
    {
        var r = Make(loose: true, coins: 1, withCamera: true);
        var scene = r.World.Scene;
        // Set before the scale is read, since every expected point below is worked out from that
        // scale.
        scene.Ui.UserScale = interfaceSize;
        var screen = scene.Input.ScreenSize;
        var scale = scene.Ui.Scale(screen);
        var coin = r.Spot.SceneObject.GetChild(0);
        // Read before the walk, because the pickup takes the coin off the pile.
        var seen = scene.FindComponent<Camera>()!.WorldToScreen(coin.Position, screen);
        // Turns pixels into the layout units that Offset uses: pixel 960 at a scale of 1.5 is 640.
        var at = new Vector2(seen.X, seen.Y) / scale;

        r.Shop.WalkTo(AtHolder);
        r.World.Step(0.02f);
        var uiCoin = scene.Find("/Canvas")!.Children.Single(c => c.Name == "UiCoin");
        var image = uiCoin.GetComponent<UiImage>()!;
        Assert.True(uiCoin.ActiveSelf);
        Assert.InRange(Vector2.Distance(image.Offset, at), 0f, UiCoinFlights.BurstRadius);
        // Burst out by no more than its radius, then on to the counter's point (layout units, from the top left).
        r.World.Step(0.02f, 4);
        // The lower bound of 0.01 proves that the coin has started to move, which the first check
        // would let pass at zero distance.
        Assert.InRange(Vector2.Distance(image.Offset, at), 0.01f, UiCoinFlights.BurstRadius);
        // 0.48 s after the pickup the dive (ease-in-back) has covered some three quarters of the way.
        r.World.Step(0.02f, 20);
        // The screen width is in pixels and has to be divided by the scale, while 46 is already in
        // layout units.
        var counter = new Vector2(screen.X * 0.5f / scale, 46f);
        Assert.InRange(Vector2.Distance(image.Offset, counter), 0f, 0.3f * Vector2.Distance(at, counter));
        r.World.Step(0.02f, 2);
        Assert.False(uiCoin.ActiveSelf);
        Assert.Equal(10, r.Wallet.Value);
    }

    [Fact]
    public void ACollectorSwitchedOffTakesNoMoreCoins()
    {
        var r = Make(loose: false, coins: 3);
        r.Shop.WalkTo(AtHolder);
        r.World.Step(0.02f);
        Assert.Equal(2, CoinsOn(r.Spot));
        r.Collector.Enabled = false;
        r.World.Seconds(1f);

        Assert.Equal(2, CoinsOn(r.Spot));
        // The coin already taken was paid when the collector went.
        Assert.Equal(10, r.Wallet.Value);
    }

    [Fact]
    public void LeavingTheFirstOfTwoOverlappingHoldersKeepsCollectingFromTheSecond()
    {
        // The desk's volume spans x 3..5, the pile's 4.5..6.5; the player's reaches 0.45 further.
        var r = Make(loose: false, coins: 0);
        var pile = MoneyTestDesk.AddLaidOutPile(r.World, new Vector3(6f, 0f, 0f), coins: 3);
        pile.SceneObject.FindChild("Volume")!.LocalPosition = new Vector3(-0.5f, 1f, 0f);
        // With a reach of 0.45 the player touches only the desk at 3, both volumes at 5 (4.55 to
        // 5.45), and only the pile at 6.5 (from 6.05). The desk is empty, so all 30 must come from
        // the pile.
        r.Shop.WalkTo(new Vector3(3f, 0f, 0f));
        r.Shop.WalkTo(new Vector3(5f, 0f, 0f));
        r.Shop.WalkTo(new Vector3(6.5f, 0f, 0f));
        r.World.Seconds(1f);

        Assert.Equal(0, CoinsOn(pile.MoneySpot));
        Assert.Equal(30, r.Wallet.Value);
    }

    [Fact]
    public void CoinsLandingOnAHolderAfterThePlayerLeftItStayThere()
    {
        var r = Make(loose: false, coins: 0);
        r.Shop.WalkTo(AtHolder);
        r.World.Step(0.02f, 3);
        r.Shop.WalkTo(Away);
        // Put down only after the player has left a holder where the collector had found nothing.
        // A collector still waiting there would take this coin.
        r.Spot.ParentToPosition(MoneyTestDesk.Coin(r.World));
        r.World.Seconds(1f);

        Assert.Equal(1, CoinsOn(r.Spot));
        Assert.Equal(0, r.Wallet.Value);
        Assert.False(r.Collector.IsWaitForMoney);
    }

    [Fact]
    public void LeavingAHolderWhileStandingInAnOverlappingOneStillTellsTheHolderLeft()
    {
        var r = Make(loose: false, coins: 0);
        var desk = (CashBox)r.Holder;
        var pile = MoneyTestDesk.AddLaidOutPile(r.World, new Vector3(6f, 0f, 0f), coins: 3);
        pile.SceneObject.FindChild("Volume")!.LocalPosition = new Vector3(-0.5f, 1f, 0f);
        r.Shop.WalkTo(new Vector3(4.8f, 0f, 0f));
        Assert.True(desk.IscanBuy);
        // Into the pile's volume while still on the desk's, then off the desk's alone.
        r.Shop.WalkTo(new Vector3(5.2f, 0f, 0f));
        // At 6 the player spans 5.55 to 6.45, clear of the desk's edge at 5 but inside the pile's,
        // which ends at 6.5.
        r.Shop.WalkTo(new Vector3(6f, 0f, 0f));
        Assert.False(desk.IscanBuy);
    }

    [Fact]
    public void ACollectorSwitchedOffOnAHolderAndOnAgainAwayFromItTakesNothingMore()
    {
        var r = Make(loose: false, coins: 3);
        r.Shop.WalkTo(AtHolder);
        r.World.Step(0.02f);
        r.Collector.Enabled = false;
        r.Shop.WalkTo(Away);
        // The player left while the collector was off, so switching it on must not resume the
        // holder it was at before.
        r.Collector.Enabled = true;
        r.World.Seconds(1f);

        Assert.Equal(2, CoinsOn(r.Spot));
        Assert.Equal(10, r.Wallet.Value);
    }

    [Fact]
    public void ACollectorSwitchedOffHearsNoHolder()
    {
        var r = Make(loose: false, coins: 3);
        // Switched off before the walk, so the holder's own state must stay unchanged too, not
        // just its coins.
        r.Collector.Enabled = false;
        r.Shop.WalkTo(AtHolder);
        r.World.Seconds(0.5f);

        Assert.False(((CashBox)r.Holder).IscanBuy);
        Assert.Equal(3, CoinsOn(r.Spot));
    }
}
