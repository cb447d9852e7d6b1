/*
 * Plays the bakery level on an in-memory store to check how its second till is bought, used, saved
 * and reset. Most tests unlock the buying markers directly and let PlayStocked keep the stalls
 * full while it counts payments per till; the last leaves the buying and the play to the
 * autopilot. A restart is a second host started on the same store, so only what was written there
 * carries over.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>The Bakery Market's second till: bought at its own marker in Area C with its cashier, shared with the
/// first by the visitors, and saved like the first.</summary>
public class BakeryTillsTests
{
    private const string Till2 = "/AreaB/Inside/AreaC/Inside/Tills/Till2";
    /// <summary>
    /// The till sits in the Inside branch beside its marker and is not active in the hierarchy
    /// until that marker is unlocked.
    /// </summary>
    private const string SecondTill = Till2 + "/Inside/CashBox2";

    private static string Level => ShippedLevelFile.FindAbove(AppContext.BaseDirectory, "content/scenes/bakery.json")!;

    private static GameHost Start(MemoryKeyValueStore store, int seed = 1) =>
        new(Level, store, new MemoryLog(), seed, templates: ShippedLevelFile.Templates);

    /// <summary>
    /// An area's marker comes before the markers inside that area. The second till's marker must
    /// stay last, because one test buys everything but the last entry to get a shop without that
    /// till.
    /// </summary>
    private static readonly string[] Markers =
    [
        "/Hall/Ovens/Oven1/Marker", "/Hall/Stalls/Bread/Marker", "/Hall/Stalls/Rolls/Marker", "/Hall/Stalls/Jam/Marker", "/AreaB/Marker",
        "/AreaB/Inside/Stalls/Cheese/Marker", "/AreaB/Inside/Stalls/Coffee/Marker", "/AreaB/Inside/AreaC/Marker", Till2 + "/Marker",
    ];

    /// <summary>Every stall open and kept full, both tills served by their cashiers, for <paramref name="seconds"/>:
    /// how many visitors paid at each till.</summary>
    private static (int First, int Second) PlayStocked(GameHost host, int seconds)
    {
        var scene = host.Scene;
        var first = scene.Find("/CashBox")!.GetComponent<CashBox>()!;
        var second = scene.Find(SecondTill)!;
        var paidAt = new Dictionary<SceneObject, int>();
        // Payments are kept apart by the object that raised the cue. A till where nobody paid gets
        // no entry and reads as 0 at the end.
        scene.Container.Resolve<IGameCues>().Subscribe(CueKind.TillPaid, c => paidAt[c.Source!] = paidAt.GetValueOrDefault(c.Source!) + 1);
        // Only the first till needs its cashier hired here, since the second one's comes with the
        // purchase.
        first.BuyCasier();
        for (var i = 0; i < seconds; i++)
        {
            // Refills once per second of play, so empty stalls don't hold up the visitors; stalls
            // marked as station inputs are left as they are.
            foreach (var s in scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>().Where(s => !s.IsStationInput))
            {
                s.ActivateAllItems();
            }
            host.Run(1f);
        }
        return (paidAt.GetValueOrDefault(first.SceneObject), paidAt.GetValueOrDefault(second));
    }

    [Fact]
    public void Before_its_marker_is_paid_the_second_till_is_not_there_and_every_visitor_pays_at_the_first()
    {
        var host = Start(new MemoryKeyValueStore());
        foreach (var marker in Markers[..^1])
        {
            host.Scene.Find(marker)!.GetComponent<BuyingComponent>()!.Unlock();
        }
        Assert.False(host.Scene.Find(SecondTill)!.ActiveInHierarchy);
        // The way on shows only once the second till stands.
        Assert.False(host.Scene.Find(Till2 + "/Inside/Way/NextShop/Marker")!.ActiveInHierarchy);

        var (first, second) = PlayStocked(host, 60);

        Assert.True(first > 10, $"paid at the first till {first}");
        Assert.Equal(0, second);
    }

    [Fact]
    public void Bought_it_comes_with_its_cashier_visitors_pay_at_both_tills_and_its_coins_are_laid_back_after_a_restart()
    {
        var store = new MemoryKeyValueStore();
        var host = Start(store);
        foreach (var marker in Markers)
        {
            var point = host.Scene.Find(marker)!.GetComponent<BuyingComponent>()!;
            // Unlock applies the purchase without writing it, so without the Save after it the
            // restarted host would find the marker unpaid.
            point.Unlock();
            // Paid in full, as the last coin's landing writes it.
            point.Save();
        }
        var till = host.Scene.Find(SecondTill)!.GetComponent<CashBox>()!;
        // No BuyCasier call was made for this till: unlocking the marker alone brought the
        // cashier.
        Assert.True(till.IsCasierBought);
        Assert.True(host.Scene.Find(Till2 + "/Inside/Way/NextShop/Marker")!.ActiveInHierarchy);

        var (first, second) = PlayStocked(host, 90);

        Assert.True(first > 5 && second > 5, $"paid at the first till {first}, at the second {second}");
        var coins = Place.CoinsOn(till.MoneySpot);
        Assert.True(coins > 0, "coins lie on the second till");
        Assert.Equal(coins, store.GetInt(SaveKeys.MoneyInCashBox(null, till.SceneObject)));
        // The key made without a till must differ from the second till's, or two coin counts would
        // share one entry and overwrite each other.
        Assert.NotEqual(SaveKeys.MoneyInCashBox(null), SaveKeys.MoneyInCashBox(null, till.SceneObject));

        // A restart: the till stands again with its cashier and its coins, and its line takes payers again.
        var again = Start(store);
        again.Run(1f);
        var restored = again.Scene.Find(SecondTill)!.GetComponent<CashBox>()!;
        Assert.True(restored.SceneObject.ActiveInHierarchy);
        Assert.True(restored.IsCasierBought);
        // Compared before PlayStocked runs again, as new payments would change the number of coins
        // lying there.
        Assert.Equal(coins, Place.CoinsOn(restored.MoneySpot));
        var (_, secondAgain) = PlayStocked(again, 60);
        Assert.True(secondAgain > 3, $"paid at the second till after the restart {secondAgain}");
    }

    [Fact]
    public void Reset_the_shop_forgets_the_coins_on_the_second_till_and_what_the_ovens_hold_ready()
    {
        var store = new MemoryKeyValueStore();
        var host = Start(store);
        foreach (var marker in Markers)
        {
            var point = host.Scene.Find(marker)!.GetComponent<BuyingComponent>()!;
            point.Unlock();
            point.Save();
        }
        PlayStocked(host, 60);
        var shelf = host.Scene.Find("/Hall/Ovens/Oven1/Dressing/Bread")!.GetComponent<OvenShelf>()!;
        // Two loaves are added by hand so that the count of 0 at the end shows the reset worked,
        // not that the shelf had been empty all along.
        shelf.Add();
        shelf.Add();
        // Guards the test's own premise: with no coins on the till before the reset, finding none
        // afterwards would prove nothing.
        Assert.True(Place.CoinsOn(host.Scene.Find(SecondTill)!.GetComponent<CashBox>()!.MoneySpot) > 0);

        host.Scene.Find("/Scene")!.GetComponent<SaveManager>()!.ResetSceneData();

        // The shop bought again from nothing: no coins from before lie on the second till, no loaves on the shelf.
        var again = Start(store);
        again.Run(0.5f);
        // Everything is bought again so that the second till and the oven are in play when they
        // are read, and anything left over in the store would show.
        foreach (var marker in Markers)
        {
            again.Scene.Find(marker)!.GetComponent<BuyingComponent>()!.Unlock();
        }
        again.Run(1f);
        Assert.Equal(0, Place.CoinsOn(again.Scene.Find(SecondTill)!.GetComponent<CashBox>()!.MoneySpot));
        Assert.Equal(0, again.Scene.Find("/Hall/Ovens/Oven1/Dressing/Bread")!.GetComponent<OvenShelf>()!.Count);
    }

    [Fact]
    public void Played_by_the_autopilot_the_visitors_use_the_second_till_once_it_is_bought()
    {
        var host = Start(new MemoryKeyValueStore());
        var pilot = new Autopilot();
        host.Devices = pilot;
        var marker = host.Scene.Find(Till2 + "/Marker")!.GetComponent<BuyingComponent>()!;
        // Ends when the marker is bought, when the pilot stops playing or after 15 minutes of game
        // time; the last two fail the assertion that follows.
        while (!marker.IsBought && pilot.IsPlaying && host.Clock.TimeAsDouble < 15 * 60)
        {
            host.Frame(1f / 60f);
        }
        Assert.True(marker.IsBought, "the autopilot bought the second till");
        var second = host.Scene.Find(SecondTill)!;
        var paid = 0;
        // Subscribed only after the purchase, and adds 1 only when the cue's source is the second
        // till itself, so payments at the first don't count.
        host.Scene.Container.Resolve<IGameCues>().Subscribe(CueKind.TillPaid, c => paid += ReferenceEquals(c.Source, second) ? 1 : 0);
        var until = host.Clock.TimeAsDouble + 90;
        // Also stops at a reload, because the till object and the subscription were both taken
        // from the scene as it stood before one.
        while (host.ReloadCount == 0 && host.Clock.TimeAsDouble < until)
        {
            host.Frame(1f / 60f);
        }
        Assert.True(paid > 5, $"paid at the second till in 90 s of play: {paid}");
    }
}
