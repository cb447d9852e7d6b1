using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Game.Characters;

namespace Shopkeeper.Game.Tests;

public class VisitorQueueTests
{
    [Theory]
    [InlineData(0, 0.96f)]
    [InlineData(1, 2.16f)]
    [InlineData(2, 3.36f)]
    public void StraightPlacesRunAwayFromTheCounter(int index, float distance)
    {
        var place = VisitorQueue.StraightPlace(new Vector3(1f, 0f, 2f), -Vector3.UnitZ, index, 0.8f, 1.2f);
        Assert.Equal(1f, place.X, 4);
        Assert.Equal(2f - distance, place.Z, 4);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, -1)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 2, -1)]
    [InlineData(6, 3, 1)]
    public void GridPlacesFillRowsOfThree(int index, int alongRight, int alongForward)
    {
        // Right is +x, forward +z: the place's offset reads off directly in (right, forward) units.
        var place = VisitorQueue.GridPlace(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, index);
        Assert.Equal(new Vector3(alongRight, 0f, alongForward), place);
    }

    [Theory]
    // A stall at (1, 0, 2) whose line runs south 3 m to a turn, then west 2 m to another, then on west; a turn
    // given twice counts once.
    [InlineData(0, 1f, 1.04f)]     // 0.96 along the first leg
    [InlineData(1, 1f, -0.16f)]    // 2.16: still on it
    [InlineData(2, 0.64f, -1f)]    // 3.36: 0.36 past the first turn, going west
    [InlineData(4, -1.76f, -1f)]   // 5.76: 0.76 past the second turn, on along the last leg
    [InlineData(6, -4.16f, -1f)]
    public void ALineWithTurnsBendsAtEachAndRunsOnPastTheLast(int index, float x, float z)
    {
        var w = new TestWorld();
        var stall = w.Add("Stall", new Vector3(1f, 0f, 2f));
        var queue = stall.AddComponent<VisitorQueue>();
        TestWorld.Set(queue, "_queueDirection", w.Add("Direction", parent: stall));
        TestWorld.Set(queue, "_queueTurns", new List<Vector3> { new(0f, 0f, -3f), new(0f, 0f, -3f), new(-2f, 0f, -3f) });
        w.Begin();

        var place = queue.GetVisitorPosition(index);

        Assert.Equal(x, place.X, 3);
        Assert.Equal(z, place.Z, 3);
    }

    [Fact]
    public void AGridQueueLaysItsPlacesOutAlongItsOwnObjectsAxes()
    {
        var w = new TestWorld();
        var stall = w.Add("Stall", new Vector3(3f, 0f, 4f));
        stall.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var queue = stall.AddComponent<VisitorQueue>();
        TestWorld.Set(queue, "_queueDirection", w.Add("Direction", parent: stall));
        TestWorld.Set(queue, "_isMatrixQueueView", true);
        w.Begin();
        var place = queue.GetVisitorPosition(4);
        // Place 4 is (2, 0) in (right, forward) units: two along the stall's right, which a quarter turn points to −z.
        Assert.Equal(3f, place.X, 3);
        Assert.Equal(2f, place.Z, 3);
    }

    [Fact]
    public void TheHeadIsServedOnceWithinReachAndTheRestMoveUp()
    {
        var w = new TestWorld();
        // A slow stall: the second and third wait in its line behind the first while it is served.
        var shop = new VisitorShop(w, patience: 120f, timeToPickUp: 8f);
        w.Begin();
        shop.Stall.Open();
        // 0 ──1 first out── 5 second── 10 third; all walk to the only stall and are served in the order they came.
        var served = new List<int>();
        var counts = new List<string>();
        for (var step = 0; step < 60 * 50; step++)
        {
            w.Step(0.02f);
            var visitors = shop.Visitors;
            for (var i = 0; i < visitors.Count; i++)
            {
                if (!served.Contains(i) && !visitors[i].ItemStack.IsEmpty)
                {
                    served.Add(i);
                    counts.Add($"{shop.StallQueue.Count}/{shop.CashQueue.Count}");
                }
            }
        }

        Assert.Equal(3, shop.Visitors.Count);
        Assert.Equal([0, 1, 2], served);
        // Each served leaves the stall's line (those behind it still in it) for the cash box's, where nobody serves:
        // stall's line / cash box's line as each takes its goods.
        Assert.Equal(["2/1", "1/2", "0/3"], counts);
        // Those behind moved up along the line the straight way, without a path planned for each.
        Assert.True(NavWorld.Of(w.Scene).StraightCount > 0);
    }

    [Theory]
    // how far the head stands from the counter, whether it is served
    [InlineData(1.5f, false)]
    [InlineData(1.49f, true)]
    public void The_head_is_served_only_closer_than_the_readiness_distance(float distance, bool served)
    {
        var w = new TestWorld();
        var stall = w.Add("Stall");
        var queue = stall.AddComponent<VisitorQueue>();
        TestWorld.Set(queue, "_queueDirection", w.Add("Direction", parent: stall));
        var body = w.Add("Visitor");
        var agent = new NavAgent { Speed = 4f };
        body.AddComponent(agent);
        w.Begin();
        var finished = 0;
        var waiting = new QueueWaitingState(w.Services, null, agent, () => finished++, 0.2f);
        waiting.Enter(stall);
        // Held where it stands: the test places it, the agent does not walk it on.
        agent.Enabled = false;
        body.Position = new Vector3(0f, 0f, -distance);

        w.Seconds(1f);

        Assert.Equal(served ? 1 : 0, finished);
    }
}
