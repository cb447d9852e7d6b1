/*
 * Checks the till's desk: who serves it, which effects it shows, and how its coins are counted,
 * saved and laid back. Make stands the player away from the desk, stores a coin count, begins the
 * world and counts every OnBuy raise; tests then walk the player in and out, hire the cashier with
 * BuyCasier, or call the cash box directly. The coin count lives in both the store and the pile,
 * and several tests check that the two agree.
 */
using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

public class MoneyCashBoxTests
{
    private static readonly Vector3 Away = new(-20f, 0f, 0f);
    private static readonly Vector3 AtDesk = new(5f, 0f, 0f);

    /// <summary>
    /// Raises is a function and not a number because the count goes on growing after the record is
    /// made; a plain int would stay at 0.
    /// </summary>
    private sealed record Rig(ItemsTestShop Shop, MoneyTestDesk.Desk Desk, Func<int> Raises)
    {
        public TestWorld World => Shop.World;
        public CashBox CashBox => Desk.CashBox;
    }

    /// <summary>The player away from a desk of <paramref name="places"/> places; the desk's OnBuy raises counted.</summary>
    private static Rig Make(int places = 4, int savedCoins = 0)
    {
        var w = new TestWorld();
        // Stored before the world begins, so that the count is already there when a test calls
        // Load.
        w.Store.SetInt(SaveKeys.MoneyInCashBox(SaveLocation.First), savedCoins);
        var shop = new ItemsTestShop(w).WithPlayer();
        shop.Player.Position = Away;
        MoneyTestDesk.AddCollector(shop);
        var desk = MoneyTestDesk.AddDesk(w, AtDesk, places);
        w.Begin();
        var raises = 0;
        desk.CashBox.OnBuy.Subscribe(() => raises++);
        return new Rig(shop, desk, () => raises);
    }

    [Fact]
    public void TheDeskIsServedEveryFixedStepWhileThePlayerStandsAtItAndNoLonger()
    {
        var r = Make();
        // One fixed step a frame; the contact of the frame comes after that frame's fixed step.
        // 0 ──walk in── 0.02 ──10 frames── 0.22 ──walk out (still served in its fixed step)── 0.24 ──10 frames
        r.Shop.WalkTo(AtDesk);
        Assert.True(r.CashBox.IscanBuy);
        Assert.Equal(0, r.Raises());
        r.World.Step(0.02f, 10);
        Assert.Equal(10, r.Raises());
        r.Shop.WalkTo(Away);
        Assert.False(r.CashBox.IscanBuy);
        r.World.Step(0.02f, 10);
        Assert.Equal(11, r.Raises());
    }

    [Fact]
    public void AHiredCashierServesWithoutThePlayerAndOnceAStepWithThePlayerThere()
    {
        var r = Make();
        r.World.Step(0.02f, 3);
        Assert.Equal(0, r.Raises());
        r.CashBox.BuyCasier();
        r.World.Step(0.02f, 3);
        Assert.Equal(3, r.Raises());
        r.Shop.WalkTo(AtDesk);
        r.World.Step(0.02f, 3);
        // 3 before, 1 in the frame of the walk and 3 after make 7. If player and cashier each
        // raised the event, the last three steps would give 6 and the total would be 10.
        Assert.Equal(7, r.Raises());
        Assert.True(r.Desk.Cashier.ActiveSelf);
        Assert.True(r.CashBox.IsCasierBought);
    }

    [Fact]
    public void StepsOntoTheDeskBurstAndQuietTheCallToActionLeavingBringsItBackAndTheArrowShrinksAway()
    {
        var r = Make();
        var d = r.Desk;
        Assert.True(d.Glow.IsPlaying);
        r.Shop.WalkTo(AtDesk);
        Assert.True(d.Burst.IsPlaying);
        Assert.False(d.Glow.IsPlaying);
        Assert.False(d.Glow.SceneObject.ActiveSelf);
        r.World.Step(0.02f, 10);
        // Ten frames, 0.2 s, are enough for the shrinking to end at exactly zero.
        Assert.Equal(Vector3.Zero, d.Arrow.LocalScale);
        r.Shop.WalkTo(Away);
        Assert.True(d.Glow.SceneObject.ActiveSelf);
        Assert.True(d.Glow.IsPlaying);
    }

    [Fact]
    public void AfterTheCashierIsHiredTheDeskTouchesNoEffectButStillShrinksTheArrow()
    {
        var r = Make();
        var d = r.Desk;
        r.CashBox.BuyCasier();
        Assert.False(d.Glow.SceneObject.ActiveSelf);
        Assert.False(d.Burst.SceneObject.ActiveSelf);
        // Set back to full size so that the zero at the end can only come from the player stepping
        // in after the hire.
        d.Arrow.LocalScale = Vector3.One;
        r.Shop.WalkTo(AtDesk);
        r.World.Step(0.02f, 10);
        r.Shop.WalkTo(Away);
        // Without a cashier, leaving switches the glow on again; here it has to stay off after the
        // player has come and gone.
        Assert.False(d.Glow.SceneObject.ActiveSelf);
        Assert.False(d.Burst.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, d.Arrow.LocalScale);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ALandedPaymentIsCountedAndSavedAndTheCashierReactsOnceHired(bool hired, int interactions)
    {
        var r = Make();
        if (hired)
        {
            r.CashBox.BuyCasier();
        }
        r.CashBox.AddIndexFilled();
        r.CashBox.AddIndexFilled();
        // The store already holds 2 with no separate save call, so landed coins are not lost if
        // play ends here.
        Assert.Equal(2, r.World.Store.GetInt(SaveKeys.MoneyInCashBox(SaveLocation.First)));
        // The trigger is a flag: two coins in one frame still play the reaction once.
        Assert.Equal(interactions, r.Desk.CashierAnimator.ConsumeTrigger(CashBox.InteractionTrigger) ? 1 : 0);
    }

    /// <summary>
    /// Coins are dealt one to each place in turn, so the fifth goes on the first place again. Four
    /// places keep 5 here: of 7 saved coins the other 2 are paid out as 20 money, 10 each. The
    /// saved count drops to 5 with them, or the next load would pay the same two again.
    /// </summary>
    [Theory]
    // places, saved count, coins per place after the load, count after, wallet money, count saved after
    [InlineData(4, 0, "0,0,0,0", 0, 0, 0)]
    [InlineData(4, 3, "1,1,1,0", 3, 0, 3)]
    [InlineData(4, 5, "2,1,1,1", 5, 0, 5)]
    [InlineData(4, 7, "2,1,1,1", 5, 20, 5)]
    public void SavedCoinsAreLaidBackAndWhatThePileCannotHoldIsPaidOnceIntoTheWallet(
        int places, int saved, string perPlace, int count, int money, int savedAfter)
    {
        var r = Make(places, saved);
        r.CashBox.Load();
        Assert.Equal(perPlace, string.Join(",", r.Desk.CoinsPerPlace()));
        Assert.Equal(count, r.CashBox.MoneySpot.IndexFilled);
        Assert.Equal(money, r.World.Wallet.Value);
        Assert.Equal(savedAfter, r.World.Store.GetInt(SaveKeys.MoneyInCashBox(SaveLocation.First)));
        Assert.All(r.Desk.Pile.SceneObject.Children.SelectMany(p => p.Children), c => Assert.True(c.ActiveSelf));
        // Coins paid out are back in the pool, hidden: none lies about the top of the scene.
        Assert.DoesNotContain(r.World.Scene.Roots, o => o.Name == "Coin" && o.ActiveSelf);
    }

    [Fact]
    public void AResetForgetsTheSavedCoins()
    {
        var r = Make();
        // A coin is counted first so that the store holds 1; otherwise the 0 below would prove
        // nothing.
        r.CashBox.AddIndexFilled();
        r.CashBox.ResetData();
        Assert.Equal(0, r.World.Store.GetInt(SaveKeys.MoneyInCashBox(SaveLocation.First)));
    }

    [Fact]
    public void TheDeskIsHeardAsAMoneyHolderWithItselfAndItsVolumeOnEnterAndOnExit()
    {
        var r = Make();
        var lines = new List<string>();
        var d = r.Shop.Detector;
        // Both handlers write a line, so a desk mistaken for a stall on entering or leaving would
        // break the exact list below.
        d.Connection<Stall>().SubscribeOnTriger(_ => lines.Add("stall"), _ => lines.Add("stall"));
        d.Connection<IMoneyCollector>().SubscribeOnTriger(
            c => lines.Add($"enter {c.Owner == r.CashBox} {c.Volume.Name}"), c => lines.Add($"exit {c.Owner == r.CashBox} {c.Volume.Name}"));
        r.Shop.WalkTo(AtDesk);
        r.Shop.WalkTo(Away);
        // Comparing the whole list also checks the order and that each crossing is reported just
        // once.
        Assert.Equal(["enter True Volume", "exit True Volume"], lines);
    }
}
