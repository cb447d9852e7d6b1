/*
 * Follows boxes flying from a source to a carried stack. PickUp or PickUpAI starts a flight, world
 * steps move it along an arc, and on landing the box is parented into the stack and counted. The
 * tests step at 0.02 s and check just before and just after the expected landing frame, so a
 * change in flight speed or frame order shows up as a miscount.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Tests;

public class PickupFlightTests
{
    private sealed record Rig(TestWorld World, ItemStack Stack, ItemPickupTransmitter Transmitter, SceneObject Source);

    /// <summary>A holder 1 unit up at the origin, under a character "Hero"; the source on the ground 4 units away.</summary>
    private static Rig Make(float flySpeed, bool withSource = true)
    {
        var w = new TestWorld();
        var hero = w.Add("Hero");
        // Turned a quarter, so a landed box that kept its own heading would be told apart from one
        // that took the character's.
        hero.EulerAngles = new Vector3(0f, 90f, 0f);
        var holder = w.Add("Holder", new Vector3(0f, 1f, 0f), hero);
        // Takes child 0 of the holder, which is why the first landed box is looked up at index 1.
        w.Add("Anchor", parent: holder);
        var stack = holder.AddComponent<ItemStack>();
        var transmitter = holder.AddComponent<ItemPickupTransmitter>();
        TestWorld.Set(transmitter, "_character", hero);
        TestWorld.Set(transmitter, "_flySpeed", flySpeed);
        var source = w.Add("Shelf", new Vector3(4f, 0f, 0f));
        w.Begin();
        if (withSource)
        {
            transmitter.SetPlaceFrom(source);
        }
        return new Rig(w, stack, transmitter, source);
    }

    [Theory]
    // items promised before, height where the flight ends
    [InlineData(0, 1.21f)]
    [InlineData(4, 2.05f)]
    public void AFlightEndsOnTopOfThePromisedPileAndEveryPromiseHurriesTheFlights(int promisedBefore, float endHeight)
    {
        // The speed is the scene's value plus 0.0252 per promised item: the scene value is chosen for a 1 s flight.
        var r = Make(flySpeed: 1f - (promisedBefore + 1) * 0.0252f);
        for (var i = 0; i < promisedBefore; i++)
        {
            // A promise raises the height the next flight aims for by 0.21, from 1.21 with none
            // before to 2.05 with four, but does not count as an item in the stack.
            r.Stack.MarkToAdd();
        }
        // With null the transmitter supplies the box itself, so the test has to find it by name
        // among the scene's roots.
        r.Transmitter.PickUp(null);
        var box = r.Transmitter.FlightCount == 1 ? r.World.Scene.Roots.Single(o => o.Name == "Box") : null;
        Assert.NotNull(box);

        // 0 ──0.5 midway: the arc (start, start + 3 up, end + 3 up, end) stands at 2.25 + half the end height── 1 lands
        r.World.Step(0.02f, 25);
        // A cubic arc weighs its points 1, 3, 3, 1 over 8 at the middle. From height 0 to an end e
        // that is (0 + 9 + 3(e + 3) + e) / 8 = 2.25 + e / 2, so 2.855 for 1.21.
        Assert.Equal(2.25f + endHeight / 2f, box.Position.Y, 3);
        // 49 frames make 0.98 s of a 1 s flight, so it is still in the air; two more pass the end.
        r.World.Step(0.02f, 24);
        Assert.Equal(1, r.Transmitter.FlightCount);
        r.World.Step(0.02f, 2);
        Assert.Equal(0, r.Transmitter.FlightCount);
        Assert.Equal(1, r.Stack.CountInStack);
        Assert.Same(r.Stack.SceneObject, box.Parent);
    }

    [Fact]
    public void TwoFlightsThatFinishInOneFrameBothLandInListOrder()
    {
        var r = Make(flySpeed: 2f);
        var first = r.World.BoxPool.GetFromPool();
        var second = r.World.BoxPool.GetFromPool();
        r.Transmitter.PickUpAI(first);
        r.Transmitter.PickUpAI(second);
        Assert.True(first.ActiveSelf);
        Assert.Equal(r.Source.Position, first.Position);
        // Two promises lift the speed to 2.0504, so after 0.48 s both flights stand at about 0.98
        // and finish in the next frame together.
        r.World.Step(0.02f, 24);
        Assert.Equal(2, r.Transmitter.FlightCount);
        r.World.Step(0.02f, 2);
        Assert.Equal(0, r.Transmitter.FlightCount);
        Assert.Same(first, r.Stack.SceneObject.GetChild(1));
        // Landed boxes form a chain: the second hangs under the first, not beside it under the
        // holder.
        Assert.Same(second, first.GetChild(1));
        Assert.Equal(2, r.Stack.CountInStack);
    }

    [Fact]
    public void LandedItemsFaceTheWayTheCharacterFaces()
    {
        var r = Make(flySpeed: 4f);
        var box = r.World.BoxPool.GetFromPool();
        r.Transmitter.PickUpAI(box);
        r.World.Seconds(0.3f);
        Assert.Equal(90f, box.EulerAngles.Y, 1);
    }

    [Fact]
    public void WithoutAPlaceToFlyFromEveryFlightPausesAndEachFrameSaysWhose()
    {
        var r = Make(flySpeed: 2f, withSource: false);
        var box = r.World.BoxPool.GetFromPool();
        // An odd spot, so any move made while there is no source would show.
        box.Position = new Vector3(9f, 0f, 9f);
        r.Transmitter.PickUpAI(box);
        r.World.Step(0.02f, 3);
        Assert.Equal(3, r.World.Log.Count("Hero"));
        Assert.Equal(new Vector3(9f, 0f, 9f), box.Position);
        r.Transmitter.SetPlaceFrom(r.Source);
        // The paused flight was kept and runs its full half second from here, and the log gains no
        // further lines.
        r.World.Seconds(0.6f);
        Assert.Equal(1, r.Stack.CountInStack);
        Assert.Equal(3, r.World.Log.Count("Hero"));
    }

    [Fact]
    public void ABoxSwellsAsItSetsOffAndSquashesAsItLandsThenSettlesAtItsSize()
    {
        var r = Make(flySpeed: 2f);
        var box = r.World.BoxPool.GetFromPool();
        r.Transmitter.PickUpAI(box);
        // Counted when the flight sets off, before anything has landed.
        Assert.Equal(1, r.Stack.InteractionCount);
        r.World.Step(0.02f, 5);
        Assert.True(box.LocalScale.X > 1.05f, box.LocalScale.ToString());
        // Lands at 0.5 s; the squash punches the height only.
        r.World.Step(0.02f, 21);
        Assert.Equal(1, r.Stack.CountInStack);
        r.World.Step(0.02f, 5);
        Assert.True(box.LocalScale.Y < 0.95f, box.LocalScale.ToString());
        // Time for the squash to run out; the scale must return to exactly one, with no leftover
        // from either punch.
        r.World.Seconds(1f);
        Assert.Equal(Vector3.One, box.LocalScale);
    }
}
