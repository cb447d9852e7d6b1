/*
 * Checks how boxes thrown by the player, a helper and a test character reach a stall: when a throw
 * starts or is refused, which slot it takes, how the box turns and shrinks, and where it ends up.
 * Make builds a running world with a loaded player away from a stall and returns it as a Rig;
 * EnterAndRunToFirstThrow then brings the player to the first throw, and the tests step the clock
 * by hand. The last two tests do without the player and call ThrowFlights and AiTransmitterThrow
 * directly. A slot counts in ItemCount as soon as its box leaves, but shows its item only once the
 * box has landed.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

public class ThrowFlightTests
{
    /// <summary>
    /// The two spots lie 25 units apart, so a player at Away is clear of the stall's volume and a
    /// walk between them is a plain enter or exit.
    /// </summary>
    private static readonly Vector3 StallAt = new(5f, 0f, 0f);
    private static readonly Vector3 Away = new(-20f, 0f, 0f);

    /// <summary>A character's throw onto a stall through the flight service: a fresh box from the pool, reserving
    /// the stall's next free slot when it leaves.</summary>
    private sealed class AiThrower : Component
    {
        [Inject] private IBezier _curve = null!;
        [Inject] private IScene _scene = null!;
        private ThrowFlights<Stall> _flights = null!;

        public Stall Stall { get; set; } = null!;

        /// <summary>
        /// The flights take the injected curve here, so _curve has to be filled in before Awake
        /// runs.
        /// </summary>
        protected internal override void Awake() => _flights = new ThrowFlights<Stall>(_curve);

        public void Throw()
        {
            // The slot is read before it is reserved: the box then flies to the slot it takes, and
            // whoever throws next is given the following one.
            var slot = Stall.GetNextToFill();
            Stall.MarkLikeFilling();
            _flights.Throw(_scene.GetBoxPool().GetFromPool(), Position, slot, Stall, Land);
        }

        /// <summary>
        /// Speed 1 means a flight gains one unit of progress per second and so lands after a
        /// second, as the player's do when flySpeed is 1.
        /// </summary>
        protected internal override void Update() => _flights.Step(1f, Scene.Clock.DeltaTime);

        private void Land(SceneObject box, SceneObject? slot, Stall stall)
        {
            // Landing does two things: the box goes back to the pool, and the stall shows the item
            // that was reserved when the throw began.
            _scene.GetBoxPool().SetToPool(box);
            stall.ActivateNextItem();
        }
    }

    /// <summary>
    /// Carried holds on to the boxes in the order they were stacked, so a test can still follow one
    /// after it has left the hands.
    /// </summary>
    private sealed record Rig(ItemsTestShop Shop, Stall Stall, List<SceneObject> Carried)
    {
        public TestWorld World => Shop.World;

        public SceneObject Slot(int i) => Stall.SceneObject.FindChild("Items")!.GetChild(i);

        /// <summary>
        /// Counts slots whose item is visible, which trails Stall.ItemCount while boxes are in the
        /// air.
        /// </summary>
        public int Shown() => Stall.SceneObject.FindChild("Items")!.Children.Count(s => s.ActiveSelf);

        /// <summary>
        /// True while the repeating throw call is still scheduled, even when no box is in the air
        /// at that moment.
        /// </summary>
        public bool Throwing => Shop.Throw.IsInvoking(PlayerTransmitterThrow.StartThrowCall);

        /// <summary>Walks in and runs up to the first throw: the entering frame plus 0.2 s.</summary>
        public void EnterAndRunToFirstThrow()
        {
            Shop.WalkTo(StallAt);
            World.Step(0.02f, 10);
        }
    }

    /// <summary>A player carrying <paramref name="carried"/> boxes, away from a stall of 8 slots that has
    /// <paramref name="reserved"/> of them taken.</summary>
    private static Rig Make(int carried, int reserved = 0, float flySpeed = 2f, Action<ItemsTestShop>? beforeBegin = null)
    {
        var shop = new ItemsTestShop(new TestWorld()).WithPlayer(capacity: 8, throwFlySpeed: flySpeed);
        shop.Player.Position = Away;
        var stall = shop.AddStall(StallAt);
        beforeBegin?.Invoke(shop);
        shop.World.Begin();
        // Slots are filled after Begin, when the stall has started up. The player is still at
        // Away, so no throw can slip in before the hands are loaded.
        stall.Load(reserved);
        var boxes = new List<SceneObject>();
        for (var i = 0; i < carried; i++)
        {
            // The boxes come from the world's own pool, so a test can compare the pool's free
            // count and the number of boxes made with what was carried.
            var box = shop.World.BoxPool.GetFromPool();
            box.SetActive(true);
            // MarkToAdd announces the box before AddToStack puts it in, the same reserve-then-fill
            // order a stall uses.
            shop.Stack.MarkToAdd();
            shop.Stack.AddToStack(box);
            boxes.Add(box);
        }
        return new Rig(shop, stall, boxes);
    }

    [Theory]
    // slots already taken of 8, boxes that fly, boxes left in the hands
    [InlineData(6, 2, 1)]
    [InlineData(0, 3, 0)]
    public void ThrowingGoesOnUntilTheStallIsFullOrTheHandsAreEmptyAndTheRefusedTickEndsIt(int reserved, int thrown, int kept)
    {
        var r = Make(carried: 3, reserved);
        r.EnterAndRunToFirstThrow();
        // Runs thrown + 1 times. With 6 slots taken and 3 boxes, ItemCount reads 7, 8, 8 and
        // Throwing reads true, true, false: the third tick finds no free slot. With an empty stall
        // it reads 1, 2, 3, 3, and the fourth tick finds no box.
        for (var tick = 0; tick <= thrown; tick++)
        {
            // Ticks 0.1 s apart: each throws one box until the one after the last, which is refused.
            Assert.Equal(reserved + Math.Min(tick + 1, thrown), r.Stall.ItemCount);
            Assert.Equal(tick < thrown, r.Throwing);
            r.World.Step(0.02f, 5);
        }
        Assert.Equal(kept, r.Shop.Stack.CountInStack);
        Assert.Equal(kept > 0, r.Shop.Animator.GetBool("IsWithBox"));

        // At the default speed of 2 a flight lasts half a second, so one second is enough for the
        // last box to land.
        r.World.Seconds(1f);
        Assert.Equal(reserved + thrown, r.Shown());
        // Every box is either still carried or back in the pool, inactive; none was made on the way.
        Assert.Equal(3, r.Shop.BoxesMade());
        Assert.Equal(thrown, r.World.BoxPool.FreeCount);
        Assert.Equal(kept, r.World.Scene.AllObjects().Count(o => o.Name == "Box" && !o.IsTemplate && o.ActiveInHierarchy));
    }

    [Fact]
    public void AtSpeedOneABoxLandsOnItsSlotASecondAfterTheThrowShrinkingOverTheLastStretch()
    {
        var r = Make(carried: 1, flySpeed: 1f);
        var box = r.Carried[0];
        r.EnterAndRunToFirstThrow();
        Assert.Equal(1, r.Shop.Throw.FlightCount);
        Assert.Null(box.Parent);

        // Progress is now about 0.5, short of the 0.6 where shrinking starts, so the box must
        // still have its full size.
        r.World.Seconds(0.5f);
        Assert.Equal(Vector3.One, box.LocalScale);
        r.World.Seconds(0.46f);
        Assert.Equal(1, r.Shop.Throw.FlightCount);
        Assert.False(r.Slot(0).ActiveSelf);
        // Shrinking by 2 a second from progress 0.6 leaves about a quarter of the box just before it lands.
        Assert.InRange(box.LocalScale.X, 0.15f, 0.3f);

        // These three frames take the flight from about 0.96 to past 1. The landed box has its
        // full size back, ready for its next use, and stays lying where it landed.
        r.World.Seconds(0.06f);
        Assert.Equal(0, r.Shop.Throw.FlightCount);
        Assert.True(r.Slot(0).ActiveSelf);
        Assert.False(r.Slot(1).ActiveSelf);
        Assert.False(box.ActiveSelf);
        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.True(Vector3.Distance(r.Slot(0).Position, box.Position) < 0.01f);
    }

    [Fact]
    public void AfterARefusedThrowFreedSlotsGetNothingUntilThePlayerWalksOutAndBackIn()
    {
        var r = Make(carried: 3, reserved: 6);
        r.EnterAndRunToFirstThrow();
        r.World.Seconds(1f);
        Assert.False(r.Throwing);
        // Two slots are freed while the player still stands there holding a box. ItemCount falls
        // from 8 to 6 and has to stay there, because the refused tick ended the repeating call.
        r.Stall.DisableNextItem();
        r.Stall.DisableNextItem();
        r.World.Seconds(1f);
        Assert.Equal(1, r.Shop.Stack.CountInStack);
        Assert.Equal(6, r.Stall.ItemCount);

        r.Shop.WalkTo(Away);
        r.Shop.WalkTo(StallAt);
        // Re-entering starts the 0.2 s wait afresh: nine frames bring 0.18 s and no throw, and the
        // tenth lets the last box go, taking ItemCount from 6 to 7.
        r.World.Step(0.02f, 9);
        Assert.Equal(1, r.Shop.Stack.CountInStack);
        r.World.Step(0.02f);
        Assert.Equal(0, r.Shop.Stack.CountInStack);
        Assert.Equal(7, r.Stall.ItemCount);
    }

    [Fact]
    public void APlayerAndACharacterThrowingToOneStallLandInDistinctSlots()
    {
        AiThrower ai = null!;
        var r = Make(carried: 3, flySpeed: 1f, beforeBegin: shop =>
        {
            ai = shop.World.Add("Worker", new Vector3(5f, 1f, 3f)).AddComponent<AiThrower>();
        });
        // The stall can be handed over only now, since Make returns it after the worker was added;
        // Throw must not be called earlier.
        ai.Stall = r.Stall;
        r.EnterAndRunToFirstThrow();
        for (var i = 0; i < 2; i++)
        {
            // The character throws between two of the player's ticks.
            ai.Throw();
            r.World.Step(0.02f, 5);
        }
        // Three boxes from the player and two from the character. All leave within 0.2 s, before a
        // one-second flight can end, so no landed box is handed out again and five different boxes
        // are left to check.
        Assert.Equal(5, r.Stall.ItemCount);
        r.World.Seconds(1.5f);

        // Every box stays where it landed once it is back in the pool: one box on each of the first five slots.
        var boxes = r.World.Scene.AllObjects().Where(o => o.Name == "Box" && !o.IsTemplate).ToList();
        Assert.Equal(5, boxes.Count);
        // Single also does some checking: it throws if a box lies on no slot or within reach of
        // two. Two boxes on one slot would show up as a repeated number in the sorted list.
        var landedOn = boxes
            .Select(b => Enumerable.Range(0, 8).Single(i => Vector3.Distance(r.Slot(i).Position, b.Position) < 0.05f))
            .Order();
        Assert.Equal([0, 1, 2, 3, 4], landedOn);
        Assert.Equal(5, r.Shown());
        Assert.Equal(5, r.World.BoxPool.FreeCount);
    }

    [Theory]
    // a camera set on the throw, forward axis of the flying box (x, y)
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0f, 0.707f)]
    public void FlyingBoxesKeepTheirCarriedRotationUnlessTiltedTowardsTheCamera(bool withCamera, float forwardX, float forwardY)
    {
        var r = Make(carried: 1, beforeBegin: shop =>
        {
            // A yaw of 90 degrees turns the player's forward to +x, which is the (1, 0) expected
            // when the box keeps its carried rotation.
            shop.Player.EulerAngles = new Vector3(0f, 90f, 0f);
            if (withCamera)
            {
                // Seen from the stall at (5, 0, 0) the camera lies along (0, 10, -10), or (0,
                // 0.707, -0.707) at unit length, which gives the (0, 0.707) of the second row.
                var camera = shop.World.Add("Camera", new Vector3(5f, 10f, -10f));
                camera.AddComponent<Camera>();
                TestWorld.Set(shop.Throw, "_camera", camera);
            }
        });
        var box = r.Carried[0];
        r.EnterAndRunToFirstThrow();
        // At speed 2 this is about 0.4 of the way, so the box is still flying when its direction
        // is read.
        r.World.Seconds(0.2f);
        Assert.Equal(1, r.Shop.Throw.FlightCount);
        Assert.Equal(forwardX, box.Forward.X, 0.1f);
        Assert.Equal(forwardY, box.Forward.Y, 0.1f);
    }

    [Fact]
    public void TwoThrowsLandingInOneFrameBothLand()
    {
        var r = Make(carried: 2, flySpeed: 1f);
        r.Shop.WalkTo(StallAt);
        // Calling StartThrow twice with no frame between gives both flights the same start, so
        // they reach their end in the same frame.
        r.Shop.Throw.StartThrow();
        r.Shop.Throw.StartThrow();
        Assert.Equal(2, r.Shop.Throw.FlightCount);
        // Stops at the first frame in which the count changes. If finishing one flight made the
        // loop skip the other, the count would be 1 here and not 0.
        r.World.Until(() => r.Shop.Throw.FlightCount != 2, "a flight landing", seconds: 2f);
        Assert.Equal(0, r.Shop.Throw.FlightCount);
        Assert.Equal(2, r.Shown());
        Assert.Equal(2, r.World.BoxPool.FreeCount);
    }

    [Fact]
    public void AThrowPutsTheSwayingPileStraightAndLeavesItsSpringsOn()
    {
        var r = Make(carried: 3);
        // Walking in is a jolt: the pile sways by the time the first throw comes.
        r.World.Step(0.02f, 2);
        r.Shop.WalkTo(StallAt);
        r.World.Step(0.02f, 9);
        Assert.Equal(0, r.Shop.Throw.FlightCount);
        Assert.True(r.Shop.Springs.LeanAngle > 0.1f, $"lean {r.Shop.Springs.LeanAngle}");
        // This is the tenth frame, the one that throws. The lean has to drop to exactly 0 in that
        // same frame, with the springs still enabled to sway again.
        r.World.Step(0.02f);
        Assert.Equal(1, r.Shop.Throw.FlightCount);
        Assert.Equal(0f, r.Shop.Springs.LeanAngle);
        Assert.True(r.Shop.Springs.Enabled);
    }

    [Fact]
    public void ASlowFlightShrinksToNothingAndNoFurther()
    {
        // Speed 0.2: a 5 s flight that starts shrinking at 3 s and would pass zero at 3.5 s.
        var r = Make(carried: 1, flySpeed: 0.2f);
        var box = r.Carried[0];
        r.EnterAndRunToFirstThrow();
        // Shrinking goes by seconds and not by progress: at 4.5 s it has run for 1.5 s, and
        // without a stop at zero the scale would be 1 - 2 × 1.5 = -2.
        r.World.Seconds(4.5f);
        Assert.Equal(1, r.Shop.Throw.FlightCount);
        Assert.Equal(Vector3.Zero, box.LocalScale);
    }

    [Fact]
    public void AThrownThingLeavesItsHandsShrinksFromSixTenthsOfTheWayAndArrivesAtTheEndExactly()
    {
        var w = new TestWorld();
        var hands = w.Add("Hands", new Vector3(0f, 1f, 0f));
        var box = w.Add("Box", new Vector3(0f, 1f, 0f), hands);
        var slot = w.Add("Slot", new Vector3(4f, 0f, 0f));
        w.Begin();
        var landed = new List<string>();
        var flights = new ThrowFlights<string>(new BezierCurve());
        var from = new Vector3(0f, 2f, 0f);
        // The flight starts at the given point, not where the box hung, and the landing callback
        // receives the box, the slot and the receiver just as they were passed in.
        flights.Throw(box, from, slot, "stall", (item, to, receiver) => landed.Add($"{item.Name} on {to?.Name} of {receiver}"));
        Assert.Null(box.Parent);
        Assert.Equal(from, box.Position);

        // 0 ──0.5── 0.6 shrinking from here ── 1 lands
        flights.Step(1f, 0.5f);
        Assert.Equal(Vector3.One, box.LocalScale);
        // The step that reaches 0.6 already shrinks by its whole length: 1 - 2 × 0.1 = 0.8.
        flights.Step(1f, 0.1f);
        Assert.Equal(new Vector3(0.8f), box.LocalScale);
        // Progress reaches 1, and this same step calls back, drops the flight and puts the box
        // exactly on the slot.
        flights.Step(1f, 0.4f);
        Assert.Equal(["Box on Slot of stall"], landed);
        Assert.Equal(0, flights.Count);
        Assert.Equal(slot.Position, box.Position);
    }

    [Fact]
    public void AHelpersThrowGoesOnlyAtAStallWithRoomAndOnlyWhileItCarriesABox()
    {
        var w = new TestWorld();
        var helper = w.Add("Helper", new Vector3(3f, 1f, 0f));
        w.Add("Anchor", parent: helper);
        var stack = helper.AddComponent<ItemStack>();
        var toss = helper.AddComponent<AiTransmitterThrow>();
        TestWorld.Set(toss, "_flySpeed", 1f);
        var full = new ItemsTestShop(w).AddStall(new Vector3(6f, 0f, 0f), slots: 2, name: "Full");
        var open = new ItemsTestShop(w).AddStall(new Vector3(6f, 0f, 4f), slots: 2, name: "Open");
        w.Begin();
        full.Load(2);
        var box = w.BoxPool.GetFromPool();
        box.SetActive(true);
        stack.MarkToAdd();
        stack.AddToStack(box);

        // Neither a full stall nor an object without a stall may cost the helper its box or start
        // a flight.
        toss.ThrowAt(full.SceneObject);
        toss.ThrowAt(w.Add("Bench"));
        Assert.Equal(1, stack.CountInStack);
        Assert.Equal(0, toss.FlightCount);
        // No frame is stepped from here on, so the flight stays in the air and ItemCount of 1 is
        // the reservation alone. The second call must not reserve the slot that is left.
        toss.ThrowAt(open.SceneObject);
        Assert.Equal(0, stack.CountInStack);
        Assert.Equal(1, open.ItemCount);
        // Empty-handed, a throw at room takes nothing.
        toss.ThrowAt(open.SceneObject);
        Assert.Equal(1, toss.FlightCount);
        Assert.Equal(1, open.ItemCount);
        Assert.Equal(0, w.Scene.FaultCount);
    }
}
