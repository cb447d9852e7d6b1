/*
 * Exercises a money pile in its two shapes: a grid, whose children are places that hold coins as
 * their own children, and a loose pile, whose children are the coins themselves. Make builds the
 * pile in a fresh world and starts it; a test then sends pooled coins through ParentToPosition or
 * parents them by hand. Results are read from child counts, the wallet, the pool's free count and
 * IndexFilled. That count is kept apart from the children, so laying a coin and counting it are
 * separate calls.
 */
using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

public class MoneySpotTests
{
    /// <summary>
    /// For a grid, places is the number of empty places; for a loose pile it is the number of coins
    /// already lying there. The pile is wired before Begin, so the world starts with its pool and
    /// loose flag set.
    /// </summary>
    private static (TestWorld World, MoneySpot Spot) Make(int places, bool loose = false)
    {
        var w = new TestWorld();
        var spot = MoneyTestDesk.AddPile(w, places, loose);
        w.Begin();
        return (w, spot);
    }

    /// <summary>
    /// Reads the grid in child order, so "2,1,1,1" means two coins on the first place and one on
    /// the other three.
    /// </summary>
    private static string Coins(MoneySpot spot) => string.Join(",", spot.SceneObject.Children.Select(p => p.ChildCount));

    [Theory]
    // places, coins arriving, coins per place after, wallet money from the overflow
    [InlineData(4, 3, "1,1,1,0", 0)]
    [InlineData(4, 4, "1,1,1,1", 0)]
    [InlineData(4, 5, "2,1,1,1", 0)]
    [InlineData(4, 6, "2,1,1,1", 10)]
    [InlineData(4, 9, "2,1,1,1", 40)]
    [InlineData(1, 3, "2", 10)]
    public void AGridTakesOneCoinAPlaceThenASecondOnTheFirstAndPaysTheRestIntoTheWallet(int places, int coins, string perPlace, int money)
    {
        // A grid keeps one coin more than it has places. With 4 places and 9 coins, five stay and
        // the other four are paid at 10 each, which makes 40.
        var (w, spot) = Make(places);
        // All taken out first, so a coin given back is not handed out again here.
        foreach (var coin in Enumerable.Range(0, coins).Select(_ => MoneyTestDesk.Coin(w)).ToArray())
        {
            spot.ParentToPosition(coin);
        }
        Assert.Equal(perPlace, Coins(spot));
        Assert.Equal(money, w.Wallet.Value);
        // Each coin paid out went back to the pool, hidden and loose at the top of the scene.
        Assert.Equal(money / TestWorld.CoinWorth, w.MoneyPool.FreeCount);
        Assert.All(spot.SceneObject.Children.SelectMany(p => p.Children), c => Assert.Equal(Vector3.Zero, c.LocalPosition));
    }

    [Fact]
    public void ALoosePileTurnsEveryArrivingCoinIntoWalletMoneyAndKeepsItsOwnCoins()
    {
        var (w, spot) = Make(2, loose: true);
        var (a, b) = (MoneyTestDesk.Coin(w), MoneyTestDesk.Coin(w));
        spot.ParentToPosition(a);
        spot.ParentToPosition(b);
        Assert.Equal(20, w.Wallet.Value);
        Assert.Equal(2, spot.SceneObject.ChildCount);
        Assert.Equal(2, w.MoneyPool.FreeCount);
        Assert.False(a.ActiveSelf);
        Assert.Null(b.Parent);
        // The balance is already in the store, with no frame stepped since the coins arrived.
        Assert.Equal(20, w.Store.GetInt("Money_value"));
    }

    [Fact]
    public void ALoosePileWithNoCoinLeftStillTurnsAnArrivingCoinIntoWalletMoney()
    {
        var (w, spot) = Make(0, loose: true);
        // With no children there is no target to fly to, yet the coin laid next must still be paid
        // out.
        Assert.Null(spot.SetToPosition());
        spot.ParentToPosition(MoneyTestDesk.Coin(w));
        Assert.Equal(TestWorld.CoinWorth, w.Wallet.Value);
        Assert.Equal(0, spot.SceneObject.ChildCount);
    }

    [Theory]
    // places, coins arriving as a desk takes them (counted, then laid), count after
    [InlineData(4, 2, 2)]
    [InlineData(4, 5, 5)]
    [InlineData(4, 6, 5)]
    [InlineData(1, 3, 2)]
    public void AGridCountsTheCoinsItHoldsAndCollectedToTheEndCountsNothing(int places, int coins, int expected)
    {
        var (w, spot) = Make(places);
        foreach (var coin in Enumerable.Range(0, coins).Select(_ => MoneyTestDesk.Coin(w)).ToArray())
        {
            // Counted before it is laid, the order a desk uses. With 4 places and 6 coins the
            // sixth is paid out, so the count must end at 5, matching the coins that lie there.
            spot.AddIndexFilled();
            spot.ParentToPosition(coin);
        }
        Assert.Equal(expected, spot.IndexFilled);
        Assert.Equal(expected, spot.SceneObject.Children.Sum(p => p.ChildCount));

        while (spot.IsAnyMoneyInCashBox())
        {
            // Asking lowers the count but leaves the coin in place. Unless the caller takes the
            // coin away, as the pool does next, the loop would not end.
            var place = spot.GetFromPosition()!;
            w.MoneyPool.SetToPool(place.GetChild(place.ChildCount - 1));
        }
        Assert.Equal(0, spot.IndexFilled);
    }

    [Fact]
    public void ALoosePileCountsWithoutLimit()
    {
        var (_, spot) = Make(4, loose: true);
        for (var i = 0; i < 6; i++)
        {
            // Six is past the five at which a grid of 4 places stops.
            spot.AddIndexFilled();
        }
        Assert.Equal(6, spot.IndexFilled);
    }

    [Theory]
    // pile, where coins lie (place indexes), any money
    [InlineData("grid", "", false)]
    [InlineData("grid", "3", true)]
    [InlineData("loose-empty", "", false)]
    [InlineData("loose", "", true)]
    public void MoneyIsLeftWhenAPlaceHoldsACoinOrALoosePileHasAnyChild(string pile, string coinsAt, bool expected)
    {
        var (w, spot) = pile switch
        {
            "grid" => Make(4),
            "loose-empty" => Make(0, loose: true),
            _ => Make(1, loose: true),
        };
        foreach (var at in coinsAt.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
        {
            // Parented by hand, past ParentToPosition and AddIndexFilled, so the answer has to
            // come from the children and not from the count.
            MoneyTestDesk.Coin(w).SetParent(spot.SceneObject.GetChild(at), keepWorld: false);
        }
        Assert.Equal(expected, spot.IsAnyMoneyInCashBox());
    }

    [Fact]
    public void ACoinFliesToTheFirstFreePlaceAndToTheFirstPlaceWhenAllAreTaken()
    {
        var (w, spot) = Make(3);
        var places = spot.SceneObject.Children.ToArray();
        Assert.Same(places[0], spot.SetToPosition());
        MoneyTestDesk.Coin(w).SetParent(places[0], keepWorld: false);
        MoneyTestDesk.Coin(w).SetParent(places[2], keepWorld: false);
        // Places 0 and 2 are taken, so the gap at 1 is chosen, not the place after the last coin.
        Assert.Same(places[1], spot.SetToPosition());
        Assert.Same(places[1], spot.SetToFreePosition());
        MoneyTestDesk.Coin(w).SetParent(places[1], keepWorld: false);
        // With no gap left the answer falls back to the first place, where a grid lays its one
        // second coin.
        Assert.Same(places[0], spot.SetToPosition());
    }

    [Fact]
    public void CoinsAreTakenFromTheLastHoldingPlaceBackwardsAndEveryAskCountsDown()
    {
        var (w, spot) = Make(4);
        for (var i = 0; i < 3; i++)
        {
            spot.ParentToPosition(MoneyTestDesk.Coin(w));
        }
        var places = spot.SceneObject.Children.ToArray();
        Assert.Same(places[2], spot.GetFromPosition());
        // Detached by hand, since asking does not remove the coin; otherwise the next ask would
        // find place 2 still holding.
        places[2].GetChild(0).SetParent(null);
        Assert.Same(places[1], spot.GetFromPosition());
        places[1].GetChild(0).SetParent(null);
        Assert.Same(places[0], spot.GetFromPosition());
        places[0].GetChild(0).SetParent(null);
        Assert.Null(spot.GetFromPosition());
        // Laying the three coins did not raise the count from 0, and the four asks took it to -4.
        // The last ask counted too, though it returned null.
        Assert.Equal(-4, spot.IndexFilled);
    }

    [Fact]
    public void ALoosePileHandsOutItsLastCoinAndItsCountGoesBelowZero()
    {
        var (_, spot) = Make(2, loose: true);
        Assert.Same(spot.SceneObject.GetChild(1), spot.GetFromPosition());
        Assert.Equal(-1, spot.IndexFilled);
        // Lowers the count without handing out a coin.
        spot.SimplyDecrease();
        Assert.Equal(-2, spot.IndexFilled);
    }
}
