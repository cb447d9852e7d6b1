using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Tests;

/// <summary>Coins thrown onto the desk's pile by a paying visitor: a coin from the money pool flies from the hand to
/// the pile's first free place, and its landing is counted by the desk.</summary>
public class MoneyPaymentFlightTests
{
    private static (TestWorld World, MoneyTestDesk.Desk Desk, AIMoneyTransmitterThrow Thrower) Make(int places, float flySpeed = 2f)
    {
        var w = new TestWorld();
        var desk = MoneyTestDesk.AddDesk(w, new Vector3(5f, 0f, 0f), places);
        var visitor = w.Add("Visitor", new Vector3(8f, 1f, 0f));
        var thrower = visitor.AddComponent<AIMoneyTransmitterThrow>();
        TestWorld.Set(thrower, "_moneyFlyPosition", visitor);
        // A flight lasts half a second.
        TestWorld.Set(thrower, "_flySpeed", flySpeed);
        w.Begin();
        return (w, desk, thrower);
    }

    [Fact]
    public void CoinsThrownOntoAFullPileBecomeWalletMoneyAndTheCountIsTheCoinsOnThePile()
    {
        var (w, desk, thrower) = Make(places: 2);
        // 0 throw ── 0.2 throw ── 0.4 throw ── 0.6 throw ── 1.1 last landed
        for (var i = 0; i < 4; i++)
        {
            thrower.ThrowAt(desk.CashBox.SceneObject);
            w.Seconds(0.2f);
        }
        w.Seconds(0.5f);
        Assert.Equal(new[] { 2, 1 }, desk.CoinsPerPlace());
        Assert.Equal(TestWorld.CoinWorth, w.Wallet.Value);
        Assert.Equal(3, desk.CashBox.MoneySpot.IndexFilled);
        Assert.Equal(3, w.Store.GetInt(SaveKeys.MoneyInCashBox(SaveLocation.First)));
        Assert.Equal(1, w.MoneyPool.FreeCount);
        Assert.Equal(0, thrower.FlightCount);
    }

    [Fact]
    public void TwoCoinsAimedAtTheSamePlaceLandOnTwoPlaces()
    {
        var (w, desk, thrower) = Make(places: 4);
        // Both leave before either lands, so both fly to the first place; landing looks for room again.
        thrower.ThrowAt(desk.CashBox.SceneObject);
        thrower.ThrowAt(desk.CashBox.SceneObject);
        w.Seconds(0.6f);
        Assert.Equal(new[] { 1, 1, 0, 0 }, desk.CoinsPerPlace());
        Assert.Equal(0, w.Wallet.Value);
    }

    [Fact]
    public void EachCoinTurnsHalfARevolutionTheOtherWayRoundThanTheOneBeforeAndKeepsItsSize()
    {
        var (w, desk, thrower) = Make(places: 4, flySpeed: 1f);
        thrower.ThrowAt(desk.CashBox.SceneObject);
        thrower.ThrowAt(desk.CashBox.SceneObject);
        var coins = w.Scene.AllObjects().Where(o => o.Name == "Coin" && !o.IsTemplate && o.ActiveSelf && o.Parent == null).ToList();
        Assert.Equal(2, coins.Count);
        // A quarter of the way: a quarter of the turn, −45 degrees about y and then +45.
        w.Seconds(0.25f);
        Assert.Equal(-0.707f, coins[0].Forward.X, 0.05f);
        Assert.Equal(0.707f, coins[1].Forward.X, 0.05f);
        // Near the end, where a box would have shrunk, a coin keeps its size.
        w.Seconds(0.7f);
        Assert.Equal(2, thrower.FlightCount);
        Assert.Equal(Vector3.One, coins[0].LocalScale);
    }

    [Fact]
    public void AThrowAtAnythingButTheDeskTakesNoCoin()
    {
        var (w, _, thrower) = Make(places: 4);
        var free = w.MoneyPool.FreeCount;
        thrower.ThrowAt(w.Add("Bench"));
        Assert.Equal(0, thrower.FlightCount);
        Assert.Equal(free, w.MoneyPool.FreeCount);
    }
}
