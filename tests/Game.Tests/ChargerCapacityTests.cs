/*
 * Checks how standing at a storage charges up boxes for the player's stack, and how the caption,
 * timer, fill and count text show it. Make builds a shop with the player far away, starts the
 * world and counts finished charges in Rig.HandOuts. Tests then move the player and step time. A
 * box is first promised to the stack and later lands in it, and much of the behaviour depends on
 * the gap between the two. With flights switched off, the test closes that gap itself by calling
 * Arrive.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Tests;

public class ChargerCapacityTests
{
    private static readonly Vector3 StorageAt = new(5f, 0f, 0f);
    private static readonly Vector3 Away = new(-20f, 0f, 0f);

    private sealed class Rig
    {
        public ItemsTestShop Shop = null!;
        public Storage Storage = null!;
        /// <summary>
        /// Counts raises of OnChargeFinish since Make, including one that a test raises by hand, so
        /// it can run ahead of the boxes.
        /// </summary>
        public int HandOuts;
        public SceneObject Caption = null!;
        public SceneObject Timer = null!;
        public WorldImage Fill = null!;
        public WorldText Info = null!;

        public ItemCharger Charger => Shop.Charger;
        public ItemStack Stack => Shop.Stack;
    }

    /// <summary>
    /// The player is placed away before Begin so that the world does not start inside the storage's
    /// reach. Extra objects go in through beforeBegin, which runs while the world has not begun
    /// yet.
    /// </summary>
    private static Rig Make(int capacity = 3, float chargeSpeed = 10f, float flySpeed = 1000f, bool withFlights = true, Action<ItemsTestShop>? beforeBegin = null)
    {
        var shop = new ItemsTestShop(new TestWorld()).WithPlayer(capacity, chargeSpeed, flySpeed);
        shop.Player.Position = Away;
        var rig = new Rig { Shop = shop, Storage = shop.AddStorage(StorageAt) };
        (rig.Caption, rig.Timer, rig.Fill, rig.Info) = shop.AddRenderer(rig.Storage);
        if (!withFlights)
        {
            // The test plays the flights itself: every hand-out is a promise, arrivals come when the test says.
            shop.PickUp.Enabled = false;
        }
        beforeBegin?.Invoke(shop);
        shop.World.Begin();
        shop.Charger.OnChargeFinish.Subscribe(_ =>
        {
            rig.HandOuts++;
            if (!withFlights)
            {
                // Stands in for the disabled pickup: the stack counts the box as promised, while
                // CountInStack stays as it is until Arrive.
                shop.Stack.MarkToAdd();
            }
        });
        return rig;
    }

    /// <summary>
    /// Lands one box that was promised earlier, so call it after a matching MarkToAdd.
    /// </summary>
    private static void Arrive(Rig r) => r.Stack.AddToStack(r.Shop.World.BoxPool.GetFromPool());

    [Theory]
    // speed 1.8 + 0.6 per level, at 50 frames a second: frames until the first box
    [InlineData(0, 28)]
    [InlineData(2, 17)]
    [InlineData(3, 14)]
    public void SpeedUpgradesAddTheirRateToTheBaseRate(int levels, int frames)
    {
        // At level 0 a frame adds 1.8 x 0.02 = 0.036, and 28 frames are the first to reach 1. Two
        // levels make 3.0 a second, 0.06 a frame and 17 frames; three make 3.6, 0.072 and 14.
        var r = Make(chargeSpeed: 1.8f, withFlights: false);
        for (var i = 0; i < levels; i++)
        {
            r.Charger.UpgradeSpeed();
        }
        r.Shop.Player.Position = StorageAt;
        // Stopping one frame short pins the hand-out to its exact frame, so a rate slightly too
        // high fails as well.
        r.Shop.World.Step(0.02f, frames - 1);
        Assert.Equal(0, r.HandOuts);
        r.Shop.World.Step(0.02f);
        Assert.Equal(1, r.HandOuts);
    }

    [Theory]
    // pickup flight speed, still charging right after the third hand-out (slow flights have not landed)
    [InlineData(1000f, false)]
    [InlineData(0.5f, true)]
    public void TheStackEndsExactlyAtCapacityWithQuickOrSlowFlights(float flySpeed, bool chargingAfterThird)
    {
        var r = Make(flySpeed: flySpeed);
        r.Shop.Player.Position = StorageAt;
        while (r.HandOuts < 3)
        {
            r.Shop.World.Step(0.02f);
        }
        // Quick flights have landed by now, so the third charge was the last. Slow ones are still
        // in the air, and charging goes on without promising a fourth box.
        Assert.Equal(chargingAfterThird, r.Charger.IsCharging);
        // Five seconds outlast the slow flights of 2 s and leave time for surplus charges to show
        // themselves.
        r.Shop.World.Seconds(5f);
        Assert.Equal(3, r.HandOuts);
        Assert.Equal(3, r.Stack.CountInStack);
        Assert.Equal(3, r.Stack.InteractionCount);
        Assert.False(r.Charger.IsCharging);
    }

    [Fact]
    public void WithSlowFlightsChargesRunEmptyUntilAllButOneHaveArrived()
    {
        var r = Make(withFlights: false);
        r.Shop.Player.Position = StorageAt;
        // Charges of 0.1 s: hand-outs at 0.1, 0.2 and 0.3; the next charges find three promised.
        r.Shop.World.Seconds(0.5f);
        Assert.Equal(3, r.HandOuts);
        Arrive(r);
        r.Shop.World.Seconds(0.2f);
        // One box has landed and two are still promised, so charges keep running empty.
        Assert.True(r.Charger.IsCharging);
        Arrive(r);
        r.Shop.World.Seconds(0.1f);
        // With two of three landed, the next finished charge counts as the last and stops the
        // charger, although the third box is still on its way.
        Assert.False(r.Charger.IsCharging);
        Assert.Equal(3, r.HandOuts);
    }

    [Fact]
    public void WhenCapacityIsOneTheFirstChargeIsAlsoTheLast()
    {
        var r = Make(capacity: 1, withFlights: false);
        r.Shop.Player.Position = StorageAt;
        r.Shop.World.Seconds(0.12f);
        Assert.Equal(1, r.HandOuts);
        // All but one of a capacity of one is none, so charging ends with the first hand-out and
        // does not wait for the box to land.
        Assert.False(r.Charger.IsCharging);
    }

    [Fact]
    public void AFrameThatPushesTheChargePastTwoHandsOutOneBox()
    {
        // At 25 a second a 0.02 s frame adds 0.5, so the entering frame alone hands out nothing.
        var r = Make(chargeSpeed: 25f, withFlights: false);
        r.Shop.WalkTo(StorageAt);
        Assert.Equal(0, r.HandOuts);
        // 0.5 after the entering frame, then 2.5 more in one long frame.
        r.Shop.World.Step(0.1f);
        // The charge stands at 3.0 after the long frame, yet a frame gives at most one box.
        Assert.Equal(1, r.HandOuts);
        Assert.True(r.Charger.IsCharging);
    }

    [Fact]
    public void EnteringWithAFullStackShowsTheCaptionAndEffectsButNoTimer()
    {
        var r = Make(withFlights: false);
        var (caption, timer, info) = (r.Caption, r.Timer, r.Info);
        for (var i = 0; i < 3; i++)
        {
            // Each box is promised before it lands, which keeps the two counts in step up to 3 of
            // 3.
            r.Stack.MarkToAdd();
            Arrive(r);
        }
        r.Shop.WalkTo(StorageAt);
        Assert.False(r.Charger.IsCharging);
        r.Shop.World.Seconds(0.2f);
        Assert.Equal(Vector3.One, caption.LocalScale);
        Assert.False(timer.ActiveSelf);
        Assert.Equal("3/3", info.Text);
        Assert.False(r.Charger.IsCharging);
        Assert.False(r.Storage.SceneObject.FindChild("Glow")!.ActiveSelf);
        Assert.True(r.Storage.SceneObject.FindChild("Burst")!.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(0, r.HandOuts);
    }

    [Fact]
    public void LeavingMidChargeHidesTheTimerAtOnceAndTheNextEntryStartsFromNothing()
    {
        var r = Make(chargeSpeed: 2f, withFlights: false);
        var (caption, timer, fill) = (r.Caption, r.Timer, r.Fill);
        r.Shop.WalkTo(StorageAt);
        r.Shop.World.Step(0.02f, 9);
        Assert.True(timer.ActiveSelf);
        // The entering frame and nine more add 0.04 each, which makes 0.4.
        Assert.Equal(0.4f, fill.FillAmount, 4);
        r.Shop.WalkTo(Away);
        Assert.False(timer.ActiveSelf);
        Assert.False(r.Charger.IsCharging);
        // The timer goes in the leaving frame, but the caption needs a little time to shrink to
        // nothing.
        r.Shop.World.Seconds(0.2f);
        Assert.Equal(Vector3.Zero, caption.LocalScale);
        Assert.True(r.Storage.SceneObject.FindChild("Glow")!.ActiveSelf);
        r.Shop.WalkTo(StorageAt);
        // One entering frame from zero gives 0.04; a charge kept from the first visit would show
        // 0.44.
        Assert.Equal(0.04f, fill.FillAmount, 4);
        Assert.Equal(0, r.HandOuts);
    }

    [Fact]
    public void LeavingStopsTheHandOutsAndReEnteringHandsOutOneBoxPerCharge()
    {
        var r = Make(capacity: 8);
        r.Shop.WalkTo(StorageAt);
        RunUntil(r, () => r.HandOuts == 1);
        Assert.False(r.Shop.Springs.Enabled, "the pile is still while boxes fly in");
        r.Shop.WalkTo(Away);
        Assert.True(r.Shop.Springs.Enabled);
        // A charge that finishes while the player is away (the charger raised by anyone) starts no flight.
        r.Charger.OnChargeFinish.Raise(null);
        r.Shop.World.Seconds(0.5f);
        Assert.Equal(1, r.Stack.InteractionCount);

        // Two more charges inside: two more boxes, one each.
        var raised = r.HandOuts;
        r.Shop.WalkTo(StorageAt);
        // The starting count includes the raise made by hand, which brought no box, so the wait is
        // for two more and not for a fixed total.
        RunUntil(r, () => r.HandOuts == raised + 2);
        r.Shop.World.Step(0.02f);
        Assert.Equal(3, r.Stack.InteractionCount);
        Assert.Equal(3, r.Stack.CountInStack);
        // Three boxes made in all confirms that the raise while away did not take one from the
        // pool.
        Assert.Equal(3, r.Shop.BoxesMade());
    }

    [Fact]
    public void BoxesInFlightWhenThePlayerLeavesStillLand()
    {
        // Flights of 2 s; hand-outs every 0.1 s.
        var r = Make(capacity: 8, flySpeed: 0.5f);
        r.Shop.WalkTo(StorageAt);
        RunUntil(r, () => r.HandOuts == 2);
        r.Shop.WalkTo(Away);
        Assert.Equal(2, r.Shop.PickUp.FlightCount);
        Assert.Equal(0, r.Stack.CountInStack);
        r.Shop.World.Seconds(2.5f);
        Assert.Equal(0, r.Shop.PickUp.FlightCount);
        Assert.Equal(2, r.Stack.CountInStack);
        Assert.Empty(r.Shop.World.Log.Errors);
    }

    [Fact]
    public void TheCountTextFollowsEveryArrivalAndACapacityUpgrade()
    {
        var r = Make();
        var texts = new List<string>();
        r.Shop.WalkTo(StorageAt);
        for (var i = 0; i < 50; i++)
        {
            r.Shop.World.Step(0.02f);
            // Only changes are noted, so frames that repeat a text collapse and a skipped or
            // reversed count would show in the list.
            if (texts.Count == 0 || texts[^1] != r.Info.Text)
            {
                texts.Add(r.Info.Text);
            }
        }
        Assert.Equal(["0/3", "1/3", "2/3", "3/3"], texts);
        r.Charger.UpgradeCapasity();
        r.Shop.World.Step(0.02f);
        // The upgrade adds one to the capacity, and the text follows it within a frame although no
        // box has arrived.
        Assert.Equal("3/4", r.Info.Text);
        // Once the player has left, the storage's display no longer follows the pile.
        r.Shop.WalkTo(Away);
        // Taking a box out would change the count on a display that still followed the pile.
        r.Shop.World.BoxPool.SetToPool(r.Stack.GetFromStack()!);
        r.Shop.World.Seconds(0.2f);
        Assert.Equal("3/4", r.Info.Text);
    }

    [Fact]
    public void TheLastChargeEmptiesTheFillBeforeItsHandOut()
    {
        var r = Make(capacity: 1, withFlights: false);
        var journal = new List<string>();
        // Both events write to one list, which keeps their order relative to each other. Only an
        // exact 0 is noted as "fill 0", so a nearly empty fill cannot pass for the reset.
        r.Charger.OnFillRefresh.Subscribe(v => journal.Add(v == 0f ? "fill 0" : "fill"));
        r.Charger.OnChargeFinish.Subscribe(_ => journal.Add("box"));
        r.Shop.WalkTo(StorageAt);
        RunUntil(r, () => r.HandOuts == 1);
        // The charging frame: the reset, the hand-out, then the after-update refresh of every frame.
        Assert.Equal(["fill", "fill 0", "box", "fill 0"], journal.TakeLast(4));
        Assert.False(r.Timer.ActiveSelf);
        Assert.Equal(0f, r.Fill.FillAmount);
    }

    /// <summary>
    /// The 10 s limit keeps a hand-out that does not come from stepping the world forever.
    /// </summary>
    private static void RunUntil(Rig r, Func<bool> done) => r.Shop.World.Until(done, "the hand-out", seconds: 10f);

    [Fact]
    public void OnlyTheStorageThePlayerStandsAtShowsTheCharge()
    {
        var otherAt = new Vector3(5f, 0f, 10f);
        SceneObject otherTimer = null!;
        WorldImage otherFill = null!;
        // The second storage has to be in the world before Begin, so the callback adds it and
        // fills the two captured variables before Make returns.
        var r = Make(capacity: 8, chargeSpeed: 2f, withFlights: false,
            beforeBegin: shop => (_, otherTimer, otherFill, _) = shop.AddRenderer(shop.AddStorage(otherAt, "Other")));
        r.Shop.WalkTo(StorageAt);
        r.Shop.WalkTo(Away);
        var left = r.Fill.FillAmount;
        r.Shop.WalkTo(otherAt);
        // Six frames of 0.04 with the entering one, about 0.24: enough for a visible fill, and too
        // little to finish a charge and reset it.
        r.Shop.World.Step(0.02f, 5);
        Assert.True(otherTimer.ActiveSelf);
        Assert.False(r.Timer.ActiveSelf);
        Assert.Equal(left, r.Fill.FillAmount);
        Assert.True(otherFill.FillAmount > 0f);
    }
}
