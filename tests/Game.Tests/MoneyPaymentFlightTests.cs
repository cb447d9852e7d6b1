using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

/// <summary>Coins thrown onto the desk's pile by a thrower of the shape the paying visitors use: a coin from the
/// money pool flies to the pile's first free place, and its landing is counted by the desk.</summary>
public class MoneyPaymentFlightTests
{
    private sealed class CoinThrow : ItemThrowTransmitter
    {
        protected override SceneObject? GetItemToMove() => _IScene!.GetMoneyPool().GetFromPool();

        protected override SceneObject? MoveTo(SceneObject placeToFly) => placeToFly.GetComponent<CashBox>()!.GetMoneyFlyPosition;

        protected override Vector3 GetMoveFromVector() => Position;

        protected override void WhenFinish(SceneObject? fromFlyItem, SceneObject itemMove, SceneObject? itemInteract) =>
            fromFlyItem!.GetComponent<CashBox>()!.AddIndexFilled();
    }

    private static (TestWorld World, MoneyTestDesk.Desk Desk, CoinThrow Thrower) Make(int places)
    {
        var w = new TestWorld();
        var desk = MoneyTestDesk.AddDesk(w, new Vector3(5f, 0f, 0f), places);
        var thrower = w.Add("Visitor", new Vector3(8f, 1f, 0f)).AddComponent<CoinThrow>();
        // A flight lasts half a second.
        TestWorld.Set(thrower, "_flySpeed", 2f);
        w.Begin();
        return (w, desk, thrower);
    }

    [Fact]
    public void CoinsThrownOntoAFullPileBecomeWalletMoneyAndTheCountStopsBelowThePlaces()
    {
        var (w, desk, thrower) = Make(places: 2);
        // 0 throw ── 0.2 throw ── 0.4 throw ── 0.6 throw ── 1.1 last landed
        for (var i = 0; i < 4; i++)
        {
            thrower.StartThrowAI(desk.CashBox.SceneObject);
            w.Seconds(0.2f);
        }
        w.Seconds(0.5f);
        Assert.Equal(new[] { 2, 1 }, desk.CoinsPerPlace());
        Assert.Equal(MoneySpot.CoinValue, w.Wallet.Value);
        Assert.Equal(1, desk.CashBox.MoneySpot.IndexFilled);
        Assert.Equal(1, w.Store.GetInt(SaveKeys.MoneyInCashBox));
        Assert.Equal(1, w.MoneyPool.FreeCount);
        Assert.Equal(0, thrower.FlightCount);
    }

    [Fact]
    public void TwoCoinsAimedAtTheSamePlaceLandOnTwoPlaces()
    {
        var (w, desk, thrower) = Make(places: 4);
        // Both leave before either lands, so both fly to the first place; landing looks for room again.
        thrower.StartThrowAI(desk.CashBox.SceneObject);
        thrower.StartThrowAI(desk.CashBox.SceneObject);
        w.Seconds(0.6f);
        Assert.Equal(new[] { 1, 1, 0, 0 }, desk.CoinsPerPlace());
        Assert.Equal(0, w.Wallet.Value);
    }
}
