/*
 * Lets a coin dropper run on a simulated clock and compares its pile, caption and saved count at
 * chosen moments. Make wires the dropper to a loose pile, a landing point, a volume and a player
 * with a collector, and stores a saved count. Tests that want those saved coins call Load
 * themselves. A coin is on the pile as soon as it drops but is counted in IndexFilled once it
 * lands, so the two can differ for half a second.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

/// <summary>The money dropper: a coin each time its charge fills, up to its cap, its caption the pile's worth over
/// the cap's.</summary>
public class MoneyDropperTests
{
    private static readonly Vector3 Away = new(-6f, 0f, 0f);
    private static readonly Vector3 AtDropper = new(4f, 0f, 0f);

    private sealed record Rig(ItemsTestShop Shop, EOrder Dropper, SceneObject Landing)
    {
        public TestWorld World => Shop.World;
        /// <summary>
        /// Counts the pile's children, which includes a coin that is still on its way down.
        /// </summary>
        public int Coins => Dropper.MoneySpot.SceneObject.ChildCount;
    }

    private static Rig Make(int cap, float chargingSpeed = 0.5f, int saved = 0)
    {
        var w = new TestWorld();
        var shop = new ItemsTestShop(w).WithPlayer();
        shop.Player.Position = Away;
        MoneyTestDesk.AddCollector(shop);
        var machine = w.Add("Dropper", AtDropper, w.Add("Money", parent: w.Add("Hall")));
        var dropper = machine.AddComponent<EOrder>();
        var from = w.Add("Slot", new Vector3(0f, 1f, 0f), machine);
        var landing = w.Add("Landing", new Vector3(0f, 0f, 0.5f), machine);
        var pile = MoneyTestDesk.AddPile(w, 0, loose: true, parent: machine);
        TestWorld.Set(dropper, "_textInfo", w.Add("Caption", parent: machine).AddComponent<WorldText>());
        TestWorld.Set(dropper, "_maxDropCount", cap);
        // The charge fills in 1 / speed seconds, so the default 0.5 gives a coin every 2 s.
        TestWorld.Set(dropper, "_chargingSpeed", chargingSpeed);
        TestWorld.Set(dropper, "_dropFromTransform", from);
        TestWorld.Set(dropper, "_dropToTransform", landing);
        TestWorld.Set(dropper, "_moneySpot", pile);
        // The way down takes 1 / 2 = 0.5 s.
        TestWorld.Set(dropper, "_dropSpeed", 2f);
        MoneyTestDesk.AddVolume(w, machine);
        // The key is worked out from the machine, so the machine has to exist first. Load reads
        // the count back from this key.
        w.Store.SetInt(SaveKeys.MoneyLaying(SaveLocation.First, machine), saved);
        w.Begin();
        return new Rig(shop, dropper, landing);
    }

    [Fact]
    public void ACoinDropsEveryTwoSecondsAtHalfSpeedUntilThePileHoldsTheCap()
    {
        var r = Make(cap: 3);
        var landed = new List<long>();
        r.World.Scene.Container.Resolve<IGameCues>().OnCoinLanded.Subscribe(c => landed.Add(c.Amount));
        // 0 ── 2 s drop (lands 0.5 s later) ── 4 s ── 6 s ── cap reached, nothing more
        r.World.Seconds(1.9f);
        Assert.Equal(0, r.Coins);
        r.World.Seconds(0.2f);
        Assert.Equal(1, r.Coins);
        Assert.True(r.Dropper.IsDropping);
        // Now at 2.6 s, past the landing at 2.5, so the coin is counted and the caption reads 1 ×
        // 10 over 3 × 10.
        r.World.Seconds(0.5f);
        Assert.Equal(1, r.Dropper.MoneySpot.IndexFilled);
        Assert.Equal("10 / 30", r.Dropper.Caption);
        // At one coin every 2 s there would be time for six by now, so three shows that the cap
        // stops the dropper.
        r.World.Seconds(10f);

        Assert.Equal(3, r.Coins);
        Assert.Equal(3, r.Dropper.CoinsMade);
        // Each landing is heard, with the coin's worth.
        Assert.Equal([10L, 10L, 10L], landed);
        Assert.All(r.Dropper.MoneySpot.SceneObject.Children, c => Assert.True(c.ActiveSelf));
        Assert.True(r.Dropper.IsFilled);
        Assert.Equal("30 / 30", r.Dropper.Caption);
        Assert.Equal(3, r.World.Store.GetInt(r.Dropper.SaveKey));
        foreach (var coin in r.Dropper.MoneySpot.SceneObject.Children)
        {
            Assert.InRange(coin.Position.X - r.Landing.Position.X, -0.5f, 0.5f);
            Assert.InRange(coin.Position.Z - r.Landing.Position.Z, -0.5f, 0.5f);
        }
    }

    [Fact]
    public void TakingThreeFromAFullPileShowsSeventyWhileThePlayerStaysAndChargingResumes()
    {
        var r = Make(cap: 10, saved: 10);
        r.Dropper.Load();
        Assert.Equal("100 / 100", r.Dropper.Caption);
        // Longer than one full charge, so a pile at its cap that still took coins would show
        // eleven here.
        r.World.Seconds(3f);
        Assert.Equal(10, r.Coins);

        r.Shop.WalkTo(AtDropper);
        // Three pickups, 0.05 s apart, from the first fixed step on.
        r.World.Step(0.01f, 13);
        Assert.Equal(7, r.Coins);
        Assert.Equal("70 / 100", r.Dropper.Caption);
        r.Shop.WalkTo(Away);
        // Enough for one 2 s charge and its landing but not for a second charge, so seven becomes
        // eight.
        r.World.Seconds(2.6f);
        Assert.Equal(8, r.Coins);
    }

    [Fact]
    public void SavedCoinsAreLaidBackAroundTheLandingPoint()
    {
        var r = Make(cap: 10, saved: 4);
        r.Dropper.Load();

        Assert.Equal(4, r.Coins);
        Assert.Equal("40 / 100", r.Dropper.Caption);
        // Coins scatter up to 0.5 along x and z, so the farthest corner is √(0.5² + 0.5²) ≈ 0.707
        // away.
        Assert.All(r.Dropper.MoneySpot.SceneObject.Children, c => Assert.InRange(Vector3.Distance(c.Position, r.Landing.Position), 0f, 0.71f));
    }
    [Fact]
    public void ACoinTakenOnItsWayDownIsNoLongerMovedAndThePileCountStaysTrue()
    {
        var r = Make(cap: 3);
        r.Shop.WalkTo(AtDropper);
        // 2 s: a coin pops out; the player standing there takes it at once, before it lands.
        r.World.Seconds(2.1f);
        Assert.Equal(1, r.Dropper.CoinsMade);
        Assert.Equal(0, r.Coins);
        Assert.False(r.Dropper.IsDropping);
        Assert.Equal(0, r.Dropper.MoneySpot.IndexFilled);
        // The coin is either still flying to the counter or already paid. The sum of both must be
        // 10, so it is neither lost nor paid twice.
        Assert.Equal(10, r.World.Wallet.Value + r.Shop.Player.GetComponent<MoneyCollector>()!.MoneyInFlight);
    }
}
